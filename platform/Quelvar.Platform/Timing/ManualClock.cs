namespace Quelvar.Platform.Timing;

/// <summary>A clock moved by hand, for tests and the headless mode.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "A clock never runs backwards.");
        Now += seconds;
    }
}

namespace Quelvar.Online.Tests.Support;

/// <summary>The server's clock in tests: it stands still until a test moves it on.</summary>
internal sealed class ManualClock : TimeProvider
{
    private long ticks = new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero).UtcTicks;

    /// <summary>How far every reading moves the clock on, for whole games that play faster than real time.</summary>
    public TimeSpan StepPerReading { get; set; }

    public override DateTimeOffset GetUtcNow() => new(Interlocked.Add(ref ticks, StepPerReading.Ticks), TimeSpan.Zero);

    public void Advance(TimeSpan by) => Interlocked.Add(ref ticks, by.Ticks);
}

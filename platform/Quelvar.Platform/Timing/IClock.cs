namespace Quelvar.Platform.Timing;

/// <summary>Wall time since the program started, in seconds. Injected so tests can run on fixed steps.</summary>
public interface IClock
{
    double Now { get; }
}

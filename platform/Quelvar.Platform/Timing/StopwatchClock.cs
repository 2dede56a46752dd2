using System.Diagnostics;

namespace Quelvar.Platform.Timing;

/// <summary>The real clock: wall time since this clock was made.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly Stopwatch stopwatch = Stopwatch.StartNew();

    public double Now => stopwatch.Elapsed.TotalSeconds;
}

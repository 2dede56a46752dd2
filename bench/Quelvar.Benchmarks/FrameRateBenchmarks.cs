using BenchmarkDotNet.Attributes;
using Quelvar.Fawnstep.Testing;

namespace Quelvar.Benchmarks;

/// <summary>
/// The whole per-frame update of the headless level in steady play at a low and at the usual
/// frame rate: at 15 frames a second every frame runs four logic steps of 1/60 s. One operation
/// is one second of play, so its time divided by the rate is the cost of one frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 10)]
public class FrameRateBenchmarks
{
    private LevelHarness? level;

    [Params(15, 60)]
    public int FramesPerSecond { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        level = new LevelHarness(seed: 9, trackSeconds: 600f, frameTime: 1f / FramesPerSecond, recordMessages: false);
        level.StartLevel();
        level.Play();
        level.PlayPerfectly(130f);
        if (level.Player.dead || level.LevelState.Score < 200) throw new InvalidOperationException("The level did not reach steady play.");
    }

    [Benchmark]
    public void SecondOfPlay()
    {
        var h = level!;
        for (var i = 0; i < FramesPerSecond; i++)
        {
            h.SteerOntoTarget();
            h.Driver.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => level?.Dispose();
}

using System.Diagnostics;
using Assets.Scripts.Components.Go;
using BenchmarkDotNet.Attributes;
using Quelvar.Fawnstep.Testing;

namespace Quelvar.Benchmarks;

/// <summary>
/// The headless level in steady play: the gameplay scene from the game's builder, the services
/// wired as at start-up, past the two minutes of speed-up, the player steered onto every tile.
/// One operation is one second of play (60 frames), so the allocated bytes per operation are the
/// bytes per second. Each frame is timed on its own as well; the median and 99th percentile of
/// those frame times are printed when the run ends.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 30, invocationCount: 20)]
public class LevelBenchmarks
{
    private const int FramesPerSecond = 60;
    private const float ReleaseInterval = 0.5f + 1f / FramesPerSecond;

    private readonly long[] frameTicks = new long[1 << 20];
    private LevelHarness? level;
    private int recorded;

    /// <summary>How many released rings are in flight at once: the scene's own trail, or a full pool of 45.</summary>
    [Params(8, 45)]
    public int RingsInFlight { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        level = new LevelHarness(seed: 9, trackSeconds: 600f, recordMessages: false);
        level.Scene.CircleEffects.MoveSpeed = 1f / (RingsInFlight * ReleaseInterval);
        level.StartLevel();
        level.Play();
        level.PlayPerfectly(130f);
        if (level.Player.dead || level.LevelState.Score < 200) throw new InvalidOperationException("The level did not reach steady play.");
        recorded = 0;
    }

    [Benchmark]
    public void SecondOfPlay()
    {
        var h = level!;
        for (var i = 0; i < FramesPerSecond; i++)
        {
            h.SteerOntoTarget();
            var start = Stopwatch.GetTimestamp();
            h.Driver.Step();
            if (recorded < frameTicks.Length) frameTicks[recorded++] = Stopwatch.GetTimestamp() - start;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var h = level!;
        var died = h.Player.dead;
        var live = h.Tiles.Count;
        var rings = h.Scene.CircleEffects.InactiveCirclesContainer!.Children.Count(c => c.GameObject.ActiveSelf);
        var pooledTiles = h.Pool.IdleCount<TileComponent>();
        h.Dispose();

        var ticks = frameTicks.AsSpan(0, recorded);
        ticks.Sort();
        double Micro(long t) => t * 1_000_000.0 / Stopwatch.Frequency;
        Console.WriteLine(
            $"// Level frames: {recorded}, median {Micro(ticks[recorded / 2]):F1} us, p99 {Micro(ticks[(int)(recorded * 0.99)]):F1} us, " +
            $"max {Micro(ticks[^1]):F1} us; live tiles {live}, idle tiles {pooledTiles}, rings in flight {rings}, fell {died}");
    }
}

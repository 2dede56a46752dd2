using System.Diagnostics;
using System.Globalization;
using Assets.Scripts.Scene;
using Quelvar.Platform.Core;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Input;

namespace Quelvar.Benchmarks;

/// <summary>
/// The whole game headless with the demo player at 60 frames a second of game time: after a
/// minute's warm-up, the bytes allocated per second of play, the garbage collections by
/// generation and the frame times over the measured stretch; the resident memory at the end and
/// at its peak over the whole run.
/// </summary>
internal static class GameRun
{
    private const float Frame = 1f / 60f;

    public static void Measure(double minutes)
    {
        using var data = new BenchData("fawnstep-bench-");
        using var context = new EngineContext { LogSink = new MemoryLogSink(), DataFolder = data.Path };
        var driver = new HeadlessDriver(Frame, throwOnErrors: false);
        _ = new ScriptedInput(driver.Engine) { ScreenSize = new System.Numerics.Vector2(1080f, 1920f) };
        var game = FawnstepGame.Create(driver.Engine, new FawnstepGameOptions { SkipUserMusic = true, Demo = true, AnswerServicesNextFrame = true, RenderMusicAhead = true });
        driver.Step(60 * 60);
        // Steady play begins once start-up's background work (the first run's renders into the cache) is done.
        var waited = Stopwatch.StartNew();
        if (!game.Startup.WhenStartupWorkDone.Wait(TimeSpan.FromMinutes(5))) Console.WriteLine("game-run: start-up work still running after 5 minutes");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"game-run: waited {waited.Elapsed.TotalSeconds:0.0} s for start-up work after the warm-up"));

        var frames = (int)(minutes * 60 * 60);
        var times = new double[frames];
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var allocated = GC.GetTotalAllocatedBytes(precise: true);
        var watch = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            watch.Restart();
            driver.Step();
            times[i] = watch.Elapsed.TotalMicroseconds;
        }

        allocated = GC.GetTotalAllocatedBytes(precise: true) - allocated;
        Array.Sort(times);
        var seconds = frames * Frame;
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"game-run: {seconds:0} s of play after a 60 s warm-up, {frames} frames"));
        Console.WriteLine(string.Create(c, $"allocated: {allocated / seconds:0} bytes per second ({allocated} bytes in all)"));
        Console.WriteLine($"collections: gen0 {GC.CollectionCount(0) - gen0}, gen1 {GC.CollectionCount(1) - gen1}, gen2 {GC.CollectionCount(2) - gen2}");
        Console.WriteLine(string.Create(c, $"frame time: median {times[frames / 2]:0.0} us, p99 {times[(int)(frames * 0.99)]:0.0} us, max {times[^1]:0.0} us"));
        var process = Process.GetCurrentProcess();
        Console.WriteLine(string.Create(c, $"resident: {process.WorkingSet64 / 1048576.0:0} MiB at the end, peak {process.PeakWorkingSet64 / 1048576.0:0} MiB (warm-up and start-up work included)"));
        game.Services.WaitForPendingWork(TimeSpan.FromSeconds(10));
        game.Services.Dispose();
    }
}

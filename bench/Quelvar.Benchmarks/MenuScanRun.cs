using System.Diagnostics;
using System.Globalization;
using Assets.Scripts.Scene;
using Quelvar.Platform.Core;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Input;

namespace Quelvar.Benchmarks;

/// <summary>
/// The game headless at its main menu while the music folder (a generated library of nested files
/// in the four formats) is scanned in the background: a first start (no index) and a second start
/// (with the index). Reports the time until every track is listed and the frame times while the
/// scan runs and after it, measured on the main thread (the menu's own work; drawing is not
/// included, and with reused rows it does not grow with the library). Frames over 50 ms are listed
/// with the collector's pause in them.
/// </summary>
internal static class MenuScanRun
{
    private const float Frame = 1f / 60f;

    public static void Measure(int files)
    {
        var root = Directory.CreateTempSubdirectory("fawnstep-menu-scan-").FullName;
        try
        {
            var music = Path.Combine(root, "music");
            LibraryFixture.Write(music, files);
            var data = Path.Combine(root, "data");
            Start("first start", music, data, files);
            Start("indexed start", music, data, files);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static void Start(string name, string music, string data, int files)
    {
        using var context = new EngineContext { LogSink = new MemoryLogSink(), DataFolder = data };
        var driver = new HeadlessDriver(Frame, throwOnErrors: false);
        _ = new ScriptedInput(driver.Engine) { ScreenSize = new System.Numerics.Vector2(1080f, 1920f) };
        var clock = Stopwatch.StartNew();
        // Any decoder lists every format; nothing is played here.
        var game = FawnstepGame.Create(driver.Engine, new FawnstepGameOptions { MusicFolder = music, Decoder = new Quelvar.Platform.Audio.WavDecoder(), AnswerServicesNextFrame = true });
        var menu = game.Screens.MainMenu;
        var during = new List<double>();
        var frame = new Stopwatch();
        double? menuAt = null;
        while (game.Catalogue.IsScanning || menu.TrackList.Count < files || !game.Startup.IsStarted)
        {
            var paused = GC.GetTotalPauseDuration();
            var (g0, g1, g2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            frame.Restart();
            driver.Step();
            var gcPause = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
            // The frame the menu opens in is left out: it starts the menu music, which takes as long with no library at all.
            if (game.Startup.IsStarted && menuAt is not null) during.Add(frame.Elapsed.TotalMilliseconds);
            if (game.Startup.IsStarted && menuAt is null) menuAt = clock.Elapsed.TotalSeconds;
            if (frame.Elapsed.TotalMilliseconds > 50) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  long frame {frame.Elapsed.TotalMilliseconds:0} ms at {clock.Elapsed.TotalSeconds:0.00} s, started {game.Startup.IsStarted}, listed {menu.TrackList.Count}, collector paused {gcPause:0} ms (collections {GC.CollectionCount(0) - g0}/{GC.CollectionCount(1) - g1}/{GC.CollectionCount(2) - g2})"));
            if (clock.Elapsed > TimeSpan.FromMinutes(2)) break;
        }

        var listed = clock.Elapsed.TotalSeconds;
        var after = new List<double>();
        for (var i = 0; i < 600; i++)
        {
            frame.Restart();
            driver.Step();
            after.Add(frame.Elapsed.TotalMilliseconds);
        }

        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"{name}: menu open {menuAt ?? 0:0.00} s, all {menu.TrackList.Count} tracks listed {listed:0.00} s after start"));
        Console.WriteLine(string.Create(c, $"  frames while scanning: {Describe(during)}"));
        Console.WriteLine(string.Create(c, $"  frames after:          {Describe(after)}"));
        game.Services.WaitForPendingWork(TimeSpan.FromSeconds(10));
        game.Services.Dispose();
    }

    private static string Describe(List<double> times)
    {
        if (times.Count == 0) return "none (the scan was done before the menu opened)";
        times.Sort();
        return string.Create(CultureInfo.InvariantCulture, $"{times.Count} frames, median {times[times.Count / 2]:0.00} ms, p99 {times[(int)(times.Count * 0.99)]:0.00} ms, max {times[^1]:0.00} ms");
    }
}

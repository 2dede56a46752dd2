/*
 * Runs the windowed game twice over one generated library and prints how evenly its frames came.
 * Measure writes the music and calls Start twice with the same data folder, so the second start
 * finds what the first one saved. Start builds the window, engine and game, then hands control to
 * host.Run; from there a FrameEnded handler sorts each gap into the scanning or the finished list
 * and asks the window to close, after which the results are printed.
 */
using System.Diagnostics;
using System.Globalization;
using Assets.Scripts.Scene;
using Quelvar.Platform.Core;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Raylib;
using Quelvar.Platform.Raylib.Audio;
using Quelvar.Platform.Raylib.Input;
using Quelvar.Platform.Raylib.Ui;
using Quelvar.Platform.Raylib.Window;
using Quelvar.Platform.Timing;

namespace Quelvar.Benchmarks;

/// <summary>
/// The game in its window (drawn, at its 60 frames a second) at the main menu while a generated
/// library is scanned, on a first and an indexed start: the time between frames while the scan
/// runs and for two seconds after. Needs an X display (xvfb-run -a).
/// </summary>
internal static class MenuScanWindowRun
{
    public static void Measure(int files)
    {
        var root = Directory.CreateTempSubdirectory("fawnstep-menu-window-").FullName;
        try
        {
            var music = Path.Combine(root, "music");
            LibraryFixture.Write(music, files);
            var data = Path.Combine(root, "data");
            // Writing the library leaves its files in the page cache, so it is dropped before the
            // first start.
            LibraryScanRun.DropCaches();
            Start("first start", music, data);
            Start("indexed start", music, data);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static void Start(string name, string music, string data)
    {
        using var host = new RaylibHost(new WindowOptions { Placement = new WindowPlacement(0, 0, 540, 960, false) });
        using var fonts = UiFonts.FromLibrary(host.Fonts);
        using var context = new EngineContext { DataFolder = data, TextMeasurer = fonts, LogSink = new MemoryLogSink() };
        var engine = new Engine(new StopwatchClock());
        host.Attach(engine);
        using var input = new RaylibInput(engine);
        using var canvas = new UiRenderer(fonts);
        host.DrawPasses.Add(canvas);
        var splash = FawnstepGame.ShowSplash();
        engine.RunFrame(0f);
        using var audio = new RaylibAudioDevice();
        // Set before Create, so the device is already in the context when the game is built.
        context.AudioDevice = audio;
        var game = FawnstepGame.Create(engine, new FawnstepGameOptions { MusicFolder = music, Offline = true, Decoder = new RaylibAudioDecoder() }, splash);

        var during = new List<double>();
        var after = new List<double>();
        // Started after Create, so the reported times leave out opening the window and building
        // the game.
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalMilliseconds;
        var opened = false;
        double? doneAt = null;
        engine.FrameEnded += () =>
        {
            var now = clock.Elapsed.TotalMilliseconds;
            var gap = now - last;
            // Updated before the early returns, so the first recorded gap spans one frame and not
            // the whole start-up.
            last = now;
            if (!game.Startup.IsStarted) return;
            // The frame the menu opens in starts the menu music; it is as long with no library.
            if (!opened)
            {
                opened = true;
                return;
            }

            // Before anything is found, an idle scan with 0 of 0 tracks listed would pass as
            // finished; FoundCount rules that out.
            var listed = !game.Catalogue.IsScanning && game.Screens.MainMenu.TrackList.Count >= game.Catalogue.Tracks.Count && game.Catalogue.FoundCount > 0;
            if (!listed) during.Add(gap);
            else
            {
                doneAt ??= now;
                after.Add(gap);
            }

            // Done at 5,000 ms, the run closes on the first frame past 7,000 ms; the two-minute
            // limit ends a run whose scan never completes.
            if (doneAt is { } done && now - done > 2000 || clock.Elapsed > TimeSpan.FromMinutes(2)) host.RequestClose();
        };
        host.Run();
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"{name} (window): all {game.Screens.MainMenu.TrackList.Count} tracks listed {(doneAt ?? 0) / 1000:0.00} s after start"));
        Console.WriteLine($"  between frames while scanning: {Describe(during)}");
        Console.WriteLine($"  between frames after:          {Describe(after)}");
        // Background work gets up to 10 seconds to finish before the services are disposed.
        game.Services.WaitForPendingWork(TimeSpan.FromSeconds(10));
        game.Services.Dispose();
    }

    private static string Describe(List<double> gaps)
    {
        // With no gaps, the index of the last element below would throw.
        if (gaps.Count == 0) return "none";
        gaps.Sort();
        // Indexes are truncated: of 120 sorted gaps, the median is index 60 and p99 index 118, the
        // second longest.
        return string.Create(CultureInfo.InvariantCulture, $"{gaps.Count} frames, median {gaps[gaps.Count / 2]:0.0} ms, p99 {gaps[(int)(gaps.Count * 0.99)]:0.0} ms, max {gaps[^1]:0.0} ms");
    }
}

using System.Diagnostics;
using System.Globalization;
using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Messaging;
using Assets.Scripts.Models.Messages;
using Assets.Scripts.Scene;
using Quelvar.Platform.Audio;
using Quelvar.Platform.Core;
using Quelvar.Platform.Raylib;
using Quelvar.Platform.Raylib.Input;
using Quelvar.Platform.Raylib.Ui;
using Quelvar.Platform.Raylib.Window;
using Quelvar.Platform.Timing;
using Quelvar.Platform.Ui;

namespace Quelvar.Benchmarks;

/// <summary>
/// The whole game in a real 540x960 window with the demo player, started the way the program
/// starts it. Each level plays the next track of a list (the player's tracks when a music folder is
/// given, else the built-in ones) for a while, then the game goes back to the menu. Reports the
/// longest frame within a second of each screen change and level start, the resident memory and
/// the processor cores used (all threads, the renderer's included) at the menu and in each level.
/// </summary>
internal static class WindowFrames
{
    private const double LevelSeconds = 12;
    // Less than the demo player waits on the menu before it picks a track itself.
    private const double MenuSeconds = 1.5;

    public static void Measure(int levels, string? musicFolder)
    {
        var c = CultureInfo.InvariantCulture;
        using var data = new BenchData("fawnstep-window-frames-");
        using var host = new RaylibHost(new WindowOptions());
        using var fonts = UiFonts.FromLibrary(host.Fonts);
        using var context = new EngineContext { DataFolder = data.Path, TextMeasurer = fonts };
        var engine = new Engine(new StopwatchClock());
        host.Attach(engine);
        using var input = new RaylibInput(engine);
        using var canvas = new UiRenderer(fonts);
        host.DrawPasses.Add(canvas);
        var splash = FawnstepGame.ShowSplash();
        engine.RunFrame(0f);
        using var audio = new Quelvar.Platform.Raylib.Audio.RaylibAudioDevice();
        context.AudioDevice = audio;
        var game = FawnstepGame.Create(engine, new FawnstepGameOptions
        {
            MusicFolder = musicFolder,
            SkipUserMusic = musicFolder is null,
            Decoder = new Quelvar.Platform.Raylib.Audio.RaylibAudioDecoder(),
            RenderMusicAhead = true,
            Offline = true,
            Demo = true,
        }, splash);
        // The player's tracks come in once the folder has been scanned, after the menu opens.
        List<string> Tracks() => game.Catalogue.Tracks.Where(t => musicFolder is null ? t.IsBuiltIn : !t.IsBuiltIn).Select(t => t.Id).ToList();
        Console.WriteLine($"window-frames: renderer {host.Renderer}, multisampled {host.Multisampled}");

        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var events = new Events(DiContainer.Resolve<MessagingHub>());
        var watch = Stopwatch.StartNew();
        var last = watch.Elapsed.TotalMilliseconds;
        var longest = 0.0;
        var longestStartUp = 0.0;
        string? watching = null;
        var watchUntil = 0.0;
        var phase = "start-up";
        var phaseStart = 0.0;
        var cpuAtPhase = TimeSpan.Zero;
        var level = 0;
        engine.FrameEnded += () =>
        {
            var now = watch.Elapsed.TotalMilliseconds;
            var frame = now - last;
            last = now;
            if (phase == "start-up") longestStartUp = Math.Max(longestStartUp, frame);
            if (watching is not null)
            {
                longest = Math.Max(longest, frame);
                if (now >= watchUntil)
                {
                    Console.WriteLine(string.Create(c, $"  {watching}: longest frame {longest:0.0} ms"));
                    watching = null;
                }
            }

            if (events.Next() is { } happened && watching is null)
            {
                watching = happened;
                watchUntil = now + 1000;
                longest = 0;
            }

            if (phase == "start-up" && game.Startup.IsStarted)
            {
                Console.WriteLine(string.Create(c, $"main menu ready {(DateTime.UtcNow - started).TotalSeconds:0.00} s after the process started; longest frame behind the splash {longestStartUp:0.0} ms"));
                Begin("menu", now);
            }
            else if (phase == "menu" && now - phaseStart >= MenuSeconds * 1000)
            {
                Report(now);
                var tracks = Tracks();
                if (level == levels || tracks.Count == 0)
                {
                    host.RequestClose();
                    return;
                }

                DiContainer.Resolve<MessagingHub>().Send(new PlayTrackMessage(tracks[level++ % tracks.Count]));
                Begin("level " + level, now);
            }
            else if (phase.StartsWith("level", StringComparison.Ordinal) && now - phaseStart >= LevelSeconds * 1000)
            {
                Report(now);
                DiContainer.Resolve<MessagingHub>().Send(new GoToMainMenuMessage());
                Begin("menu", now);
            }
        };

        void Begin(string name, double now)
        {
            phase = name;
            phaseStart = now;
            cpuAtPhase = Process.GetCurrentProcess().TotalProcessorTime;
        }

        // Memory at the end of a phase; cores over its second half, after the change has settled.
        void Report(double now)
        {
            var process = Process.GetCurrentProcess();
            var cores = (process.TotalProcessorTime - cpuAtPhase).TotalMilliseconds / (now - phaseStart);
            Console.WriteLine("  tracks in memory: " + string.Join(", ", game.Scene.ResourcesContext.TrackSubContext.Tracks.Where(t => t.Clip!.IsLoaded).Select(t => t.TrackName)));
            Console.WriteLine(string.Create(c, $"{phase}: resident {process.WorkingSet64 / 1048576.0:0} MiB (peak {process.PeakWorkingSet64 / 1048576.0:0}), managed {GC.GetTotalMemory(false) / 1048576.0:0} MiB (committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0}), {cores:0.00} cores"));
        }

        host.Run();
        Console.WriteLine($"collections: gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)}");
        game.Services.WaitForPendingWork(TimeSpan.FromSeconds(10));
        game.Services.Dispose();
    }

    /// <summary>Screen changes and level starts, in the order they came, for the frame loop to pick up.</summary>
    private sealed class Events(MessagingHub hub) : MessagingSubscriber(hub, [nameof(OpenUiLayerMessage), nameof(PlayTrackMessage)])
    {
        private readonly Queue<string> pending = new();

        public string? Next() => pending.TryDequeue(out var next) ? next : null;

        public override void Notify(IHubMessage message) => pending.Enqueue(message switch
        {
            OpenUiLayerMessage open => "screen " + open.UiLayerType,
            _ => "level start",
        });
    }
}

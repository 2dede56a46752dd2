/*
 * Runs the game in a window, from choosing the window's placement to saving it again at the end.
 * Run opens the host, shows one splash frame, then creates the sound device and the game and hooks
 * its observers to the engine's FrameEnded before host.Run takes over. A quit request, a
 * termination signal and the --quit-after limit all go through host.RequestClose, so they share
 * the same ending: host.Run returns, the placement is saved and the session is ended.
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
using Quelvar.Platform.Storage;
using Quelvar.Platform.Timing;
using QuelvarApplication = Quelvar.Platform.Application.Application;

namespace Fawnstep;

/// <summary>The game in its window, with sound when the machine has a sound device.</summary>
internal static class WindowRun
{
    /// <summary>
    /// Kept in UTC to match DateTime.UtcNow in SinceStart. It comes from the process itself, so it
    /// does not matter how late this field is first read.
    /// </summary>
    private static readonly DateTime ProcessStarted = Process.GetCurrentProcess().StartTime.ToUniversalTime();

    public static int Run(LaunchOptions options, ShutdownSignals signals)
    {
        var dataFolder = DataFolder.Resolve(options.DataFolder);
        var windowFile = System.IO.Path.Combine(dataFolder, WindowStateStore.FileName);
        var remembered = WindowStateStore.Load(windowFile);
        // A --window size replaces the remembered size and fullscreen state but keeps the
        // remembered position: a window last seen full screen at (100, 50) opens at (100, 50), not
        // full screen unless --fullscreen is given. Without --window the remembered placement is
        // used, and --fullscreen can only switch full screen on. With neither, null leaves the
        // placement to the host.
        var requested = options.WindowWidth is { } w && options.WindowHeight is { } h
            ? new WindowPlacement(remembered?.X ?? 80, remembered?.Y ?? 60, w, h, options.Fullscreen)
            : remembered is { } r ? r with { Fullscreen = r.Fullscreen || options.Fullscreen } : (WindowPlacement?)null;

        RaylibHost host;
        // Covers only the opening of the window, so a missing display gives its own message and 1,
        // while later errors reach the program's general handler.
        try
        {
            host = new RaylibHost(new WindowOptions { Placement = requested });
        }
        catch (DisplayUnavailableException exception)
        {
            Console.Error.WriteLine(exception.Message);
            return 1;
        }

        var windowOpen = SinceStart();
        // The objects declared inside are disposed in reverse order before the host, so the fonts,
        // input and sound device go while the host still exists.
        using (host)
        {
            // With no placement there is nothing to carry the fullscreen flag, so it is applied to
            // the open window.
            if (requested is null && options.Fullscreen) host.ToggleFullscreen();
            using var fonts = UiFonts.FromLibrary(host.Fonts);
            using var context = new EngineContext { DataFolder = dataFolder, TextMeasurer = fonts, Random = options.CreateRandom() };
            var engine = new Engine(new StopwatchClock());
            host.Attach(engine);
            using var input = new RaylibInput(engine);
            using var canvas = new UiRenderer(fonts);
            host.DrawPasses.Add(canvas);
            // One frame of the splash goes on screen first; the sound device, the catalogue, the scene and the screens are made behind it.
            var splash = FawnstepGame.ShowSplash();
            engine.RunFrame(0f);
            var splashShown = SinceStart();
            using var audio = new RaylibAudioDevice();
            context.AudioDevice = audio;

            var game = FawnstepGame.Create(engine, new FawnstepGameOptions
            {
                MusicFolder = options.MusicFolder,
                Offline = options.Offline,
                PlayerName = options.PlayerName,
                Server = options.Server,
                LinkCode = options.LinkCode,
                Decoder = MusicDecoding.Create(),
                RenderMusicAhead = true,
                Demo = options.Demo,
            }, splash);
            // Connected before the loop starts, since host.Run returns only when the window is to
            // close.
            QuelvarApplication.QuitRequested += host.RequestClose;
            engine.FrameEnded += () =>
            {
                if (signals.Received is not null) host.RequestClose();
            };
            ReportWhenReady(engine, game, windowOpen, splashShown);
            if (options.CaptureFolder is { } captureFolder) _ = new ShowcaseCapture(game, captureFolder);
            using var trace = options.AudioTraceFile is { } traceFile ? new AudioTrace(game, traceFile) : null;
            if (options.QuitAfter is { } seconds)
            {
                engine.FrameEnded += () =>
                {
                    if (Time.RealtimeSinceStartup >= seconds) host.RequestClose();
                };
            }

            host.Run();

            // Reads the placement while the host is still alive. A file error in Save is only
            // logged, so EndSession still runs after it.
            WindowStateStore.Save(windowFile, host.Placement);
            game.EndSession(QuelvarApplication.DefaultWriteTimeout);
        }

        return 0;
    }

    /// <summary>Seconds since the process started, the clock of the start-up report.</summary>
    private static double SinceStart() => (DateTime.UtcNow - ProcessStarted).TotalSeconds;

    /// <summary>
    /// Logs, once, how long the program took from its start to a main menu that takes input and to
    /// the splash's fade, with the moments the window opened and the splash was first on screen.
    /// </summary>
    private static void ReportWhenReady(Engine engine, FawnstepGame game, double windowOpen, double splashShown)
    {
        // Set on the first frame the menu is seen to take input, which may come before start-up is
        // finished. If that was never seen, the time of the report is used.
        double? takesInput = null;
        // Declared before it is assigned because the handler has to name itself to unsubscribe,
        // which is what makes the report appear once.
        Action? report = null;
        report = () =>
        {
            if (takesInput is null && game.MenuTakesInput) takesInput = SinceStart();
            if (!game.Startup.IsStarted) return;
            engine.FrameEnded -= report;
            var input = takesInput ?? SinceStart();
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Main menu ready: it takes input {input:0.00} s after the program started, the splash fades from {SinceStart():0.00} s (window open at {windowOpen:0.00} s, splash on screen at {splashShown:0.00} s)."));
        };
        engine.FrameEnded += report;
    }
}

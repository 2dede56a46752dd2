using System.Globalization;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Messaging;
using Assets.Scripts.Demo;
using Assets.Scripts.Models;
using Assets.Scripts.Scene;
using Quelvar.Platform.Core;
using Quelvar.Platform.Input;
using QuelvarApplication = Quelvar.Platform.Application.Application;

namespace Fawnstep;

/// <summary>
/// The same game without a window or sound device, played by the demo player for a number of
/// frames at a fixed frame time, then a summary of what happened and of the data folder.
/// </summary>
internal static class HeadlessRun
{
    public static int Run(LaunchOptions options, int frames)
    {
        var driver = new HeadlessDriver(options.FrameTime, throwOnErrors: false);
        _ = new ScriptedInput(driver.Engine) { ScreenSize = new System.Numerics.Vector2(1080f, 1920f) };
        var game = FawnstepGame.Create(driver.Engine, new FawnstepGameOptions
        {
            DataFolder = options.DataFolder,
            MusicFolder = options.MusicFolder,
            SkipUserMusic = options.MusicFolder is null,
            Offline = options.Offline,
            PlayerName = options.PlayerName,
            Demo = true,
            AnswerServicesNextFrame = true,
        });
        // Without a window there is no frame to capture: a screenshot request fails at the frame's end.
        driver.Engine.FrameEnded += () =>
        {
            if (Quelvar.Platform.Rendering.ScreenCapture.HasPending) Quelvar.Platform.Rendering.ScreenCapture.FailPending("there is no window to capture");
        };
        var statistics = new RunStatistics(DiContainer.Resolve<MessagingHub>());

        using var signals = new ShutdownSignals();
        var played = 0;
        var runsReported = 0;
        var scoreReported = false;
        while (played < frames && signals.Received is null && !QuelvarApplication.IsQuitRequested)
        {
            driver.Step();
            played++;
            ReportProgress(statistics, ref runsReported, ref scoreReported);
        }

        game.EndSession(QuelvarApplication.DefaultWriteTimeout);
        var ending = signals.Received is { } signal ? $" (stopped by {signal} after {played} of {frames})" : string.Empty;
        Console.WriteLine(Summary(played, options.FrameTime, statistics, ending));
        return 0;
    }

    /// <summary>One line when a run starts and one when it first scores, so a watcher knows a run is under way.</summary>
    private static void ReportProgress(RunStatistics statistics, ref int runsReported, ref bool scoreReported)
    {
        if (statistics.RunsStarted != runsReported)
        {
            runsReported = statistics.RunsStarted;
            scoreReported = false;
            Console.WriteLine($"run {runsReported} started");
        }

        if (scoreReported || statistics.LastScore <= 0 || runsReported == 0) return;
        scoreReported = true;
        Console.WriteLine($"run {runsReported} scored");
    }

    private static string Summary(int frames, float frameTime, RunStatistics statistics, string ending)
    {
        var state = DiContainer.IsRegistered<GameState>() ? DiContainer.Resolve<GameState>() : null;
        var settings = DiContainer.Resolve<GameSettings>();
        var culture = CultureInfo.InvariantCulture;
        return string.Join(Environment.NewLine,
            string.Create(culture, $"frames: {frames} ({frames * frameTime:0.##} s of play){ending}"),
            $"runs started: {statistics.RunsStarted}",
            $"tiles landed: {statistics.TilesLanded}",
            $"falls: {statistics.Falls}",
            $"run score: {statistics.LastScore}",
            $"crystals: {state?.GemsCount.ToString(culture) ?? "not loaded"}",
            $"total score: {state?.TotalScore.ToString(culture) ?? "not loaded"}",
            $"language: {settings.Language}",
            $"sound: {(settings.IsSoundEnabled ? "on" : "off")}");
    }
}

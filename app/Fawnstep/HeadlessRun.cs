using System.Globalization;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Messaging;
using Assets.Scripts.Content.Music;
using Assets.Scripts.Demo;
using Assets.Scripts.Models;
using Assets.Scripts.Scene;
using Quelvar.Platform.Core;
using Quelvar.Platform.Input;
using Quelvar.Platform.Rendering;
using QuelvarApplication = Quelvar.Platform.Application.Application;

namespace Fawnstep;

/// <summary>
/// The same game without a window or sound device, played by the demo player for a number of
/// frames at a fixed frame time, then a summary of what happened and of the data folder.
/// </summary>
internal static class HeadlessRun
{
    public static int Run(LaunchOptions options, int frames, ShutdownSignals signals)
    {
        Console.WriteLine(Play(options, frames, signals, Console.Out));
        return 0;
    }

    /// <summary>
    /// Plays <paramref name="frames"/> frames in an engine context of its own, or fewer when one of
    /// <paramref name="signals"/> arrives, and returns the summary; <paramref name="progress"/> gets a
    /// line when a run starts and when it first scores.
    /// </summary>
    public static string Play(LaunchOptions options, int frames, ShutdownSignals? signals = null, TextWriter? progress = null)
    {
        using var context = new EngineContext { DataFolder = options.DataFolder, Random = options.CreateRandom() };
        var driver = new HeadlessDriver(options.FrameTime, throwOnErrors: false);
        _ = new ScriptedInput(driver.Engine) { ScreenSize = new System.Numerics.Vector2(1080f, 1920f) };
        var game = FawnstepGame.Create(driver.Engine, new FawnstepGameOptions
        {
            MusicFolder = options.MusicFolder,
            SkipUserMusic = options.MusicFolder is null,
            Decoder = MusicDecoding.Create(),
            RenderMusicAhead = true,
            WaitForMusicScan = true,
            Offline = options.Offline,
            PlayerName = options.PlayerName,
            Server = options.Server,
            LinkCode = options.LinkCode,
            Demo = true,
            AnswerServicesNextFrame = true,
        });
        // Without a window there is no frame to capture: a screenshot request fails at the frame's end.
        driver.Engine.FrameEnded += () =>
        {
            if (ScreenCapture.HasPending) ScreenCapture.FailPending("there is no window to capture");
        };
        var statistics = new RunStatistics(DiContainer.Resolve<MessagingHub>());

        var played = 0;
        var runsReported = 0;
        var scoreReported = false;
        while (played < frames && signals?.Received is null)
        {
            driver.Step();
            played++;
            if (progress is not null) ReportProgress(progress, statistics, ref runsReported, ref scoreReported);
        }

        game.EndSession(QuelvarApplication.DefaultWriteTimeout);
        var ending = signals?.Received is { } signal ? $" (stopped by {signal} after {played} of {frames})" : string.Empty;
        var summary = Summary(played, options.FrameTime, statistics, game, ending);
        game.Services.Dispose();
        return summary;
    }

    /// <summary>One line when a run starts and one when it first scores, so a watcher knows a run is under way.</summary>
    private static void ReportProgress(TextWriter progress, RunStatistics statistics, ref int runsReported, ref bool scoreReported)
    {
        if (statistics.RunsStarted != runsReported)
        {
            runsReported = statistics.RunsStarted;
            scoreReported = false;
            progress.WriteLine($"run {runsReported} started");
        }

        if (scoreReported || statistics.LastScore <= 0 || runsReported == 0) return;
        scoreReported = true;
        progress.WriteLine($"run {runsReported} scored");
    }

    private static string Summary(int frames, float frameTime, RunStatistics statistics, FawnstepGame game, string ending)
    {
        var tracks = game.Catalogue.Tracks;
        var played = statistics.LastTrackId is { } id ? game.Catalogue.Find(id) : null;
        var state = DiContainer.IsRegistered<GameState>() ? DiContainer.Resolve<GameState>() : null;
        var settings = DiContainer.Resolve<GameSettings>();
        var culture = CultureInfo.InvariantCulture;
        return string.Join(Environment.NewLine,
            string.Create(culture, $"frames: {frames} ({frames * frameTime:0.##} s of play){ending}"),
            $"tracks listed: {tracks.Count} ({tracks.Count(t => !t.IsBuiltIn)} of your own)",
            $"runs started: {statistics.RunsStarted}",
            $"track played: {(played is null ? "none" : TrackName(played))}",
            $"tiles landed: {statistics.TilesLanded}",
            $"falls: {statistics.Falls}",
            $"run score: {statistics.LastScore}",
            $"crystals: {state?.GemsCount.ToString(culture) ?? "not loaded"}",
            $"total score: {state?.TotalScore.ToString(culture) ?? "not loaded"}",
            $"language: {settings.Language}",
            $"sound: {(settings.IsSoundEnabled ? "on" : "off")}");
    }

    private static string TrackName(TrackEntry track) =>
        $"{(track.IsAuthorUnknown ? "unknown author" : track.Author)} - {track.Title}{(track.SourcePath is { } path ? $" ({Path.GetFileName(path)})" : string.Empty)}";
}

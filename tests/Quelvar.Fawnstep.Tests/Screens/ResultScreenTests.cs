/*
 * Checks the screen shown after a run: its stars, its texts, the best score and the sharing of a
 * screenshot. Finished builds the game with a track and a percentage already in the level state,
 * because the screen takes its content from there when it opens. Tests then let time run or tap
 * buttons and read the labels, the message log, or what the recording share sheet was given. The
 * best score test also goes through the main menu, before and after the run, because the track
 * rows show the same best.
 */
using System.Numerics;
using Assets.Common.Scripts.Components.Localization;
using Assets.Scripts.Components.Ui;
using Assets.Scripts.Constants;
using Assets.Scripts.Models.Messages;
using Quelvar.Platform.Sharing;
using Quelvar.Platform.Ui;

namespace Quelvar.Fawnstep.Tests.Screens;

public class ResultScreenTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(14.9f, 0)]
    [InlineData(15f, 1)]
    [InlineData(49.99f, 1)]
    [InlineData(50f, 2)]
    [InlineData(89.9f, 2)]
    [InlineData(90f, 3)]
    [InlineData(100f, 3)]
    public void StarsPopInOneAfterTheOtherForTheThresholdsReached(float percentage, int stars)
    {
        // The thresholds are 15, 50 and 90 percent, and reaching one exactly is enough: 49.99
        // earns one star and 50 earns two.
        using var game = Finished(percentage);
        var result = game.Open<ResultMenuLayerUi>(UiLayerTypes.LevelResultUiLayer);
        var images = new[] { result.Star1!, result.Star2!, result.Star3! };

        // Half a second in, the first earned star is growing; the others wait at nothing.
        game.Driver.RunFor(0.45f);
        // The range reaches above 1 because the growing star may overshoot its full size for a
        // moment. With no star earned, the first image is covered by the final check below.
        if (stars > 0) Assert.InRange(images[0].Transform.LocalScale.X, 0.8f, 1.1f);
        for (var i = 1; i < 3; i++) Assert.Equal(Vector3.Zero, images[i].Transform.LocalScale);

        game.Driver.RunFor(3.5f);
        // Nearly four seconds after opening the animation has to be over, so the scales are
        // compared exactly: full size for an earned star, nothing for the others.
        for (var i = 0; i < 3; i++) Assert.Equal(i < stars ? Vector3.One : Vector3.Zero, images[i].Transform.LocalScale);
    }

    [Fact]
    public void TheScreenShowsTheRunAndItsButtonsGoHomeAndRestartTheSameTrack()
    {
        using var game = Finished(62f);
        game.GameState.GemsCount = 9;
        game.LevelState.Score = 1250;
        var result = game.Open<ResultMenuLayerUi>(UiLayerTypes.LevelResultUiLayer);
        var track = game.LevelState.Track!;

        Assert.Equal(("1250", "9", track.Author, track.TrackName), (result.ScoreText!.Text, result.GemsCountText!.Text, result.AuthorText!.Text, result.SongText!.Text));
        game.Messages.Take();
        game.Tap(result.HomeButton!);
        // Home has only sent its message and the screen is still there, so restart can be tapped
        // straight after. It must name the track of the level state, not just any track.
        game.Tap(result.RestartButton!);
        Assert.Equal(["GoToMainMenu", $"PlayTrack {track.Id}"], game.Messages.Take());
    }

    // The run scores 60 and its scores are submitted as the game does when the screen opens.
    [Theory]
    [InlineData(null, "New best", "Best 60")]
    [InlineData(50, "New best", "Best 60")]
    [InlineData(60, "Best: 60", "Best 60")]
    [InlineData(80, "Best: 80", "Best 80")]
    public void TheResultSaysNewBestWhenTheRunBeatsTheTracksBestAndTheTrackRowShowsTheBest(int? previous, string shown, string row)
    {
        using var game = Finished(40f);
        var track = game.LevelState.Track!;
        // With null nothing is recorded, so the track has no best at all, which is a different
        // case from a low one. A best of 60 is equalled but not beaten by the run, so it does not
        // count as new.
        if (previous is { } best) game.Bests.Record(track.Id, best);

        // The list is built before the run and kept while it is played.
        game.Open<MainMenuLayerUi>(UiLayerTypes.MainMenuLayer);
        game.Hub.Send(new CloseAllUiLayersMessage { Forced = true });
        game.LevelState.Score = 60;
        // The result opens before the scores are submitted, in the same order as when the continue
        // offer is declined. By the time the label is read the stored best is already 60, so "New
        // best" must rest on the best from before the submission.
        game.Hub.Send(new OpenUiLayerMessage(UiLayerTypes.LevelResultUiLayer));
        game.Hub.Send(new SubmitScoresMessage());
        game.Step(3);

        var result = game.Screens.Result;
        Assert.Equal(shown, result.BestText.GetComponent<TextLabel>()!.Text);
        Assert.Equal(shown == "New best", result.IsNewBest);

        game.Hub.Send(new CloseAllUiLayersMessage { Forced = true });
        game.Open<MainMenuLayerUi>(UiLayerTypes.MainMenuLayer);
        var rows = game.Screens.MainMenu.GameObject.GetComponentsInChildren<TrackMenuItem>();
        // The row was built before the run, so showing 60 or 80 here means that its best is
        // brought up to date when the menu opens again.
        Assert.Equal(row, rows.Single(r => r.Track == track).BestText.GetComponent<TextLabel>()!.Text);
        Assert.All(rows.Where(r => r.Track != track), r => Assert.False(r.BestText.GameObject.ActiveSelf));
    }

    [Fact]
    public void ShareWritesTheDrawnScreenToTheDataFolderAndHandsItToTheShareSheet()
    {
        using var game = Finished(95f);
        var result = game.Open<ResultMenuLayerUi>(UiLayerTypes.LevelResultUiLayer);
        var path = game.DataFolder + "/ScreenShot.png";
        // Both paths are made full first, so that a different way of writing the same path does
        // not fail the test.
        Assert.Equal(Path.GetFullPath(path), Path.GetFullPath(ResultMenuLayerUi.ScreenshotPath));

        game.Tap(result.ShareButton!);
        game.Step(3);
        var (sharedPath, mime, first) = Assert.Single(game.ShareSheet.Shared);
        Assert.Equal(Path.GetFullPath(path), sharedPath);
        Assert.Equal(string.Empty, mime);
        Assert.Equal(first, File.ReadAllBytes(path));
        Assert.Equal([0x89, 0x50, 0x4E, 0x47], first[..4]);
        Assert.Equal($"Screenshot saved: {sharedPath}", NoticeText(result));

        // A second share writes the file again and shares the newer picture.
        game.Tap(result.ShareButton!);
        game.Step(3);
        Assert.Equal(2, game.ShareSheet.Shared.Count);
        // Different bytes prove that a new picture was taken. Handing over the first one again, or
        // leaving the old file in place, would fail here or on the next check.
        Assert.NotEqual(first, game.ShareSheet.Shared[1].Content);
        Assert.Equal(game.ShareSheet.Shared[1].Content, File.ReadAllBytes(path));
        Assert.True(result.HomeButton!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void WithoutAHandlerOrAPictureTheNoticeSaysSo()
    {
        using var game = Finished(20f);
        var result = game.Open<ResultMenuLayerUi>(UiLayerTypes.LevelResultUiLayer);

        // The picture is still written and handed over; only the outcome differs. The notice
        // therefore has to say where the file is, so that the player can find it.
        game.ShareSheet.Outcome = ShareOutcome.NoHandler;
        game.Tap(result.ShareButton!);
        game.Step(3);
        var shared = Assert.Single(game.ShareSheet.Shared).Path;
        Assert.Equal($"No app to open the screenshot here. It is saved at {shared}", NoticeText(result));
        var notice = result.ShareNotice!;
        // Waits just past the notice's own duration so that it is hidden again. The next notice
        // then has to be shown anew and cannot be this one lingering.
        game.Driver.RunFor(notice.Duration + 0.1f);
        Assert.False(notice.GameObject.ActiveSelf);

        game.DrawsFrames = false;
        game.Tap(result.ShareButton!);
        game.Step(3);
        // Still the single entry of the first attempt: without a picture nothing reaches the share
        // sheet, so no older file is shared in its place.
        Assert.Single(game.ShareSheet.Shared);
        Assert.Equal("The screenshot could not be taken", NoticeText(result));
        game.Messages.Take();
        game.Tap(result.HomeButton!);
        Assert.Equal(["GoToMainMenu"], game.Messages.Take());
    }

    /// <summary>
    /// Makes sure that the notice is visible before reading it, as a hidden notice could still hold
    /// a text that the player never sees.
    /// </summary>
    private static string NoticeText(ResultMenuLayerUi result)
    {
        var notice = result.ShareNotice!;
        Assert.True(notice.GameObject.ActiveInHierarchy);
        return notice.Text!.GetComponent<TextLabel>()!.Text;
    }

    /// <summary>
    /// Sets the track and percentage before any screen is opened. The caller owns the returned
    /// harness and disposes of it with using.
    /// </summary>
    private static ScreenHarness Finished(float percentage)
    {
        var game = new ScreenHarness();
        game.LevelState.Track = game.Resources.TrackSubContext.Tracks[1];
        game.LevelState.Percentage = percentage;
        return game;
    }
}

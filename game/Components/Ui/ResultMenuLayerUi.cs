using System.Collections;
using System.Globalization;
using System.Numerics;
using Assets.Common.Scripts.Components.Buttons;
using Assets.Common.Scripts.Components.Localization;
using Assets.Common.Scripts.Coroutines;
using Assets.Common.Scripts.Coroutines.Extensions;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Scripts.Managers;
using Assets.Scripts.Models;
using Assets.Scripts.Models.Messages;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Rendering;
using Quelvar.Platform.Routines;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Sharing;
using Quelvar.Platform.Storage;
using Quelvar.Platform.Ui;

namespace Assets.Scripts.Components.Ui;

/// <summary>
/// The end of a run: score, crystals, the track, up to three stars for the share of the track
/// played (15, 50 and 90 percent), and the home, restart and share buttons. Sharing writes a
/// screenshot of the drawn screen to the data folder and hands it to the system's share sheet.
/// </summary>
public sealed class ResultMenuLayerUi : BaseFawnstepLayerUi
{
    public const string ScreenshotFileName = "ScreenShot.png";
    public const string SharedKey = "Share.Opened";
    public const string SavedOnlyKey = "Share.NoHandler";
    public const string FailedKey = "Share.Failed";
    public const string BestKey = "Result.Best";
    public const string NewBestKey = "Result.NewBest";

    /// <summary>The percentage of the track each star needs, inclusive.</summary>
    public static readonly float[] StarThresholds = [15f, 50f, 90f];

    // A screenshot is taken after the next drawing; a backend that never draws must not hold the routine forever.
    private const int MaxCaptureFrames = 30;

    private CoroutineFactory? coroutineFactory;
    private LevelState? levelState;
    private GameState? gameState;

    public required TextLabel GemsCountText { get; init; }

    public required TextLabel ScoreText { get; init; }

    public required Image Star1 { get; init; }

    public required Image Star2 { get; init; }

    public required Image Star3 { get; init; }

    public required TextLabel AuthorText { get; init; }

    public required TextLabel SongText { get; init; }

    public required SimpleButton HomeButton { get; init; }

    public required SimpleButton RestartButton { get; init; }

    public required SimpleButton ShareButton { get; init; }

    /// <summary>The player's best on the track, or "New best" when this run beat it.</summary>
    public required TextLocalizedComponent BestText { get; init; }

    /// <summary>Whether the run on show beat the player's best on its track.</summary>
    public bool IsNewBest { get; private set; }

    /// <summary>Tells the player where the screenshot went; optional.</summary>
    public NoticeItem? ShareNotice { get; set; }

    /// <summary>The share sheet; the system's own when none is set.</summary>
    public IShareSheet? ShareSheet { get; set; }

    /// <summary>Where a share writes its screenshot: the file name under the data folder.</summary>
    public static string ScreenshotPath => DataFolder.Path + "/" + ScreenshotFileName;

    public override IEnumerator Initialize()
    {
        yield return base.Initialize();
        gameState = DiContainer.Resolve<GameState>();
        levelState = DiContainer.Resolve<LevelState>();
        coroutineFactory = DiContainer.Resolve<CoroutineFactory>();
        GemsCountText.Text = gameState.GemsCount.ToString(CultureInfo.InvariantCulture);
        ScoreText.Text = levelState.Score.ToString(CultureInfo.InvariantCulture);
        AuthorText.Text = TrackTexts.Author(levelState.Track);
        SongText.Text = levelState.Track?.TrackName ?? string.Empty;
        ShowBest(DiContainer.Resolve<PersonalBestsManager>(), levelState);

        var hub = messagingHub!;
        var state = levelState;
        var factory = coroutineFactory;
        HomeButton.Initialize(_ => hub.Send(new GoToMainMenuMessage()));
        RestartButton.Initialize(_ =>
        {
            if (state.Track is { } track) hub.Send(new PlayTrackMessage(track.Id));
        });
        ShareButton.Initialize(_ => factory.Create().Add(ShareScreenshot).Run());
    }

    public override Component DefaultFocus => RestartButton;

    public override IEnumerator Show()
    {
        Image[] stars = [Star1, Star2, Star3];
        foreach (var star in stars) star.Transform.LocalScale = Vector3.Zero;

        var percentage = levelState?.Percentage ?? 0f;
        var builder = (coroutineFactory ?? DiContainer.Resolve<CoroutineFactory>()).Create();
        for (var i = 0; i < stars.Length; i++)
        {
            if (percentage < StarThresholds[i]) continue;
            var star = stars[i].Transform;
            builder.ChangeValue(0f, 1.1f, v => star.LocalScale = new Vector3(v, v, v), 0.5f)
                .ChangeValue(1.1f, 1f, v => star.LocalScale = new Vector3(v, v, v), 0.5f);
        }

        builder.Run();
        ShareNotice?.Hide();
        yield return base.Show();
    }

    /// <summary>The run's scores are submitted as the screen opens, so by now the bests have heard of this run.</summary>
    private void ShowBest(PersonalBestsManager bests, LevelState state)
    {
        var trackId = state.Track?.Id;
        var run = bests.LastRun is { } last && last.TrackId == trackId && last.Score == state.Score ? last : (PersonalBestResult?)null;
        IsNewBest = run is { IsNewBest: true };
        if (IsNewBest)
        {
            BestText.SetLocalizationKey(NewBestKey);
            return;
        }

        var best = run?.Best ?? Math.Max(state.Score, trackId is null ? 0 : bests.GetBest(trackId) ?? 0);
        BestText.SetLocalizationKey(BestKey, best.ToString(CultureInfo.InvariantCulture));
    }

    private IEnumerator ShareScreenshot()
    {
        // The picture shows the result, not the notice of an earlier share.
        ShareNotice?.Hide();
        yield return WaitForEndOfFrame.Instance;
        var request = ScreenCapture.CaptureScreenshot(ScreenshotPath);
        for (var frames = 0; !request.IsDone; frames++)
        {
            if (frames >= MaxCaptureFrames)
            {
                Log.Warning($"The screenshot '{request.Path}' was not taken within {MaxCaptureFrames} frames.");
                ShareNotice?.Show(FailedKey);
                yield break;
            }

            yield return null;
        }

        if (!request.Succeeded)
        {
            ShareNotice?.Show(FailedKey);
            yield break;
        }

        var result = (ShareSheet ??= new SystemShareSheet()).Share(request.Path, string.Empty);
        ShareNotice?.Show(result.Outcome == ShareOutcome.Opened ? SharedKey : SavedOnlyKey, result.FilePath);
    }
}

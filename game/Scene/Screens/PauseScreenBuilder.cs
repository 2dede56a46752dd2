/*
 * Places title, hint and two buttons around the screen's centre, straight on the backdrop without
 * a panel. Build also prepares a loader group over the hint's area, using the spinner that
 * RatingScreenBuilder draws for the leaderboard, so a change to that spinner shows here too. The
 * returned PauseMenuLayerUi holds the buttons, the loader and the localizing components of title
 * and hint, and it is through these that the screen can change after it is built.
 */
using System.Numerics;
using Assets.Common.Scripts.Components.Localization;
using Assets.Scripts.Components.Ui;
using Assets.Scripts.Constants;
using Quelvar.Platform.Ui;
using static Assets.Scripts.Scene.Screens.ScreenParts;

namespace Assets.Scripts.Scene.Screens;

/// <summary>Builds the start and pause screen: a title and a hint on the controls over the level, a large start button and the way home; a loading indicator in place of the hint while the track is not in yet.</summary>
public static class PauseScreenBuilder
{
    // Layout, in canvas units from the screen's centre.
    private static readonly Vector2 TitlePosition = new(0f, 420f);
    private static readonly Vector2 TitleSize = new(920f, 120f);
    private static readonly Vector2 HintPosition = new(0f, 270f);
    private static readonly Vector2 HintSize = new(860f, 150f);
    private static readonly Vector2 StartPosition = new(0f, -40f);
    private static readonly Vector2 StartSize = new(640f, 184f);
    /// <summary>
    /// Counted from the middle of the loader group and not of the screen. The dots reach 60 + 13 =
    /// 73 units from the spinner's centre, which just fits the group's half height of 75.
    /// </summary>
    private static readonly Vector2 SpinnerPosition = new(-300f, 0f);
    private static readonly Vector2 LoadingCaptionPosition = new(80f, 0f);
    /// <summary>
    /// Centred at x 80 and 700 wide, the caption ends at x 430, exactly the right edge of the
    /// 860-wide group.
    /// </summary>
    private static readonly Vector2 LoadingCaptionSize = new(700f, 70f);
    private static readonly Vector2 HomePosition = new(0f, -260f);
    private static readonly Vector2 HomeSize = new(480f, ScreenStyle.IconButtonSize);

    public static PauseMenuLayerUi Build(RectTransform canvas) =>
        Screen(canvas, "PauseMenu", UiLayerTypes.PauseMenu, closeable: false, root =>
        {
            Backdrop(root, ScreenStyle.Scrim);
            var title = Text(root, "Title", PauseMenuLayerUi.TitleKey, ScreenStyle.TitleSize, ScreenStyle.TextPrimary);
            title.RectTransform.At(Centre, TitlePosition, TitleSize);
            var hint = Text(root, "Hint", PauseMenuLayerUi.PointerHintKey, ScreenStyle.BodySize, ScreenStyle.TextSecondary, wrap: true);
            hint.RectTransform.At(Centre, HintPosition, HintSize);

            var start = PillButton(root, "StartButton", "Pause.Start", ScreenStyle.Accent, ScreenStyle.TextOnAccent, StartSize, IconKind.Play, ScreenStyle.TitleSize);
            start.Rect().At(Centre, StartPosition, StartSize);
            var home = PillButton(root, "HomeButton", "Pause.Home", ScreenStyle.ButtonNeutral, ScreenStyle.TextPrimary, HomeSize, IconKind.Home, ScreenStyle.BodySize);
            home.Rect().At(Centre, HomePosition, HomeSize);

            var loader = Group(root, "Loader");
            // Takes the hint's position and size, so whichever of the two is shown appears in the
            // same place.
            loader.At(Centre, HintPosition, HintSize);
            RatingScreenBuilder.BuildSpinner(loader, SpinnerPosition);
            Text(loader, "TrackLoading", LocalizationKeys.TrackLoading, ScreenStyle.LabelSize, ScreenStyle.TextSecondary).RectTransform.At(Centre, LoadingCaptionPosition, LoadingCaptionSize);
            // Only the loader is switched off; the hint stays on. Whoever shows the loader has to
            // hide the hint as well, or the two overlap.
            loader.GameObject.SetActive(false);

            return new PauseMenuLayerUi
            {
                HomeButton = home,
                StartButtonButton = start,
                Loader = loader.GameObject,
                Title = title.GetComponent<TextLocalizedComponent>()!,
                Hint = hint.GetComponent<TextLocalizedComponent>()!,
            };
        });
}

/*
 * Assembles the result screen from the ScreenParts helpers and leaves filling it to the returned
 * ResultMenuLayerUi. Build hands Screen a callback: Screen creates an inactive root, runs the
 * callback to make the parts, then sets the layer's type and closeable flag and attaches it to the
 * root. The song, author, score and crystal labels start empty, while the other texts get
 * localization keys. No state is kept between calls, so a second Build makes a second screen.
 */
using System.Numerics;
using Assets.Common.Scripts.Components.Buttons;
using Assets.Common.Scripts.Components.Localization;
using Assets.Scripts.Components.Ui;
using Assets.Scripts.Constants;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Sharing;
using Quelvar.Platform.Ui;
using static Assets.Scripts.Scene.Screens.ScreenParts;

namespace Assets.Scripts.Scene.Screens;

/// <summary>
/// Builds the result screen: the track, three stars (each in a faint slot so the missing ones
/// read as missing), the score and crystals, the best on the track (or "New best"), the home, restart and share buttons with captions,
/// and the notice that tells where a shared screenshot went.
/// </summary>
public static class ResultScreenBuilder
{
    // Layout, in canvas units from the screen's centre.
    private static readonly Vector2 TitlePosition = new(0f, 720f);
    private static readonly Vector2 TitleSize = new(920f, 110f);
    private static readonly Vector2 SongPosition = new(0f, 585f);
    private static readonly Vector2 SongSize = new(920f, 90f);
    private static readonly Vector2 AuthorPosition = new(0f, 505f);
    private static readonly Vector2 AuthorSize = new(920f, 64f);
    /// <summary>
    /// Read with the same index as StarSizes, so both arrays must keep the same length and order.
    /// Neighbouring centres are 270 apart across and the half widths are 130 and 105, which leaves
    /// 35 units between stars.
    /// </summary>
    private static readonly Vector2[] StarPositions = [new(-270f, 270f), new(0f, 310f), new(270f, 270f)];
    private static readonly float[] StarSizes = [210f, 260f, 210f];
    private static readonly Vector2 ScoreCaptionPosition = new(0f, 90f);
    private static readonly Vector2 CaptionSize = new(840f, 60f);
    private static readonly Vector2 ScorePosition = new(0f, -45f);
    private static readonly Vector2 ScoreSize = new(900f, 220f);
    private static readonly Vector2 CrystalsPosition = new(0f, -225f);
    private static readonly Vector2 CrystalsSize = new(270f, 104f);
    private static readonly Vector2 BestPosition = new(0f, -325f);
    private static readonly Vector2 BestSize = new(840f, 64f);
    private const float ButtonsY = -500f;
    private const float SideButtonX = 300f;
    private const float SideButtonSize = 168f;
    private const float RestartButtonSize = 216f;
    /// <summary>
    /// One row serves buttons of two sizes: the restart button ends at -500 - 108 = -608 and the
    /// caption boxes begin at -660 + 30 = -630, 22 units lower.
    /// </summary>
    private const float ButtonCaptionY = -660f;
    /// <summary>
    /// As wide as SideButtonX, so the three caption boxes meet edge to edge; a wider box would
    /// overlap its neighbour.
    /// </summary>
    private static readonly Vector2 ButtonCaptionSize = new(300f, 60f);
    /// <summary>
    /// Notice stretches its box across the parent, so this width is added to the parent's: -2 * 56
    /// = -112 leaves 56 units free at each side, a box 968 wide on a 1080 canvas.
    /// </summary>
    private static readonly Vector2 NoticeSize = new(-2f * ScreenStyle.Margin, 180f);

    public static ResultMenuLayerUi Build(RectTransform canvas, IShareSheet? shareSheet = null) =>
        Screen(canvas, "Result", UiLayerTypes.LevelResultUiLayer, closeable: false, root =>
        {
            Backdrop(root, ScreenStyle.ScrimStrong);
            Text(root, "Title", "Result.Title", ScreenStyle.TitleSize, ScreenStyle.TextSecondary).RectTransform.At(Centre, TitlePosition, TitleSize);
            var song = PlainLabel(root, "Song", ScreenStyle.HeadingSize, ScreenStyle.TextPrimary, TextAnchor.MiddleCenter);
            song.RectTransform.At(Centre, SongPosition, SongSize);
            var author = PlainLabel(root, "Author", ScreenStyle.LabelSize, ScreenStyle.TextSecondary, TextAnchor.MiddleCenter);
            author.RectTransform.At(Centre, AuthorPosition, AuthorSize);

            var stars = new Image[3];
            for (var i = 0; i < stars.Length; i++)
            {
                var size = new Vector2(StarSizes[i], StarSizes[i]);
                // The slot is made before its gold star, with the same place and size, so hiding
                // the star uncovers the slot.
                Icon(root, $"StarSlot{i + 1}", IconKind.Star, ScreenStyle.StarSlot, StarSizes[i]).RectTransform.At(Centre, StarPositions[i], size);
                stars[i] = Icon(root, $"Star{i + 1}", IconKind.Star, ScreenStyle.Gold, StarSizes[i]);
                stars[i].RectTransform.At(Centre, StarPositions[i], size);
            }

            Text(root, "ScoreCaption", "Result.Score", ScreenStyle.CaptionSize, ScreenStyle.TextSecondary).RectTransform.At(Centre, ScoreCaptionPosition, CaptionSize);
            var score = Label(root, "Score", ScreenStyle.DisplaySize, ScreenStyle.TextPrimary);
            score.RectTransform.At(Centre, ScorePosition, ScoreSize);
            // With inlineIcon false the pill draws the crystal, so the text needs only the number.
            // Padding, icon and gap take 91.2 units on the left and padding 31.2 on the right,
            // leaving 147.6 of 270 for the digits.
            var gems = CrystalPill(root, Centre, CrystalsPosition, CrystalsSize, inlineIcon: false);
            var best = Text(root, "Best", ResultMenuLayerUi.BestKey, ScreenStyle.LabelSize, ScreenStyle.Gold);
            best.RectTransform.At(Centre, BestPosition, BestSize);

            var home = ActionButton(root, "HomeButton", "Result.Home", IconKind.Home, ScreenStyle.ButtonNeutral, -SideButtonX, SideButtonSize);
            var restart = ActionButton(root, "RestartButton", "Result.Restart", IconKind.Restart, ScreenStyle.Accent, 0f, RestartButtonSize);
            var share = ActionButton(root, "ShareButton", "Result.Share", IconKind.Share, ScreenStyle.ButtonNeutral, SideButtonX, SideButtonSize);

            return new ResultMenuLayerUi
            {
                GemsCountText = gems,
                ScoreText = score,
                Star1 = stars[0],
                Star2 = stars[1],
                Star3 = stars[2],
                AuthorText = author,
                SongText = song,
                HomeButton = home,
                RestartButton = restart,
                ShareButton = share,
                BestText = best.GetComponent<TextLocalizedComponent>()!,
                ShareNotice = Notice(root, "ShareNotice", Bottom, new Vector2(0f, ScreenStyle.Margin), NoticeSize),
                ShareSheet = shareSheet,
            };
        });

    private static SimpleButton ActionButton(RectTransform root, string name, string captionKey, IconKind icon,
        Color background, float x, float size)
    {
        var button = IconButton(root, name, icon, background, ScreenStyle.TextPrimary, size, size * 0.46f);
        button.Rect().At(Centre, new Vector2(x, ButtonsY), new Vector2(size, size));
        // The caption is a child of root, not of the button, so it keeps its row whatever the
        // button's size; moving or hiding the button does not take the caption along.
        Text(root, name + "Caption", captionKey, ScreenStyle.CaptionSize, ScreenStyle.TextSecondary).RectTransform.At(Centre, new Vector2(x, ButtonCaptionY), ButtonCaptionSize);
        return button;
    }
}

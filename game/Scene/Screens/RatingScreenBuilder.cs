/*
 * Builds a panel whose lower area is used twice, by the loader and by the rows, both starting at
 * RowsTop. Build creates the frame and the loader, calls BuildRow once per place and returns a
 * RatingMenuLayerUi that holds the items, both containers and the captions, so they can be
 * switched and filled later. BuildSpinner is separate because the pause screen uses it too. The
 * panel's top edge comes from MainMenuScreenBuilder, which keeps it in step with the menu's
 * header.
 */
using System.Numerics;
using Assets.Common.Scripts.Components.Localization;
using Assets.Scripts.Components.Ui;
using Assets.Scripts.Constants;
using Quelvar.Platform.Ui;
using static Assets.Scripts.Scene.Screens.ScreenParts;

namespace Assets.Scripts.Scene.Screens;

/// <summary>
/// Builds the leaderboard panel: it opens below the main menu's header (whose buttons toggle it),
/// with a back button, the title, a spinning loader, the rows of place, name and score, and a
/// caption at the bottom naming the board.
/// </summary>
public static class RatingScreenBuilder
{
    // Layout, in canvas units inside the panel.
    public const int RowCount = 10;
    private const float Padding = 32f;
    private const float HeaderHeight = ScreenStyle.IconButtonSize;
    private const float RowsTop = Padding + HeaderHeight + ScreenStyle.Gap;
    /// <summary>
    /// Fixed, not fitted to the panel: ten rows take 10 * 128 = 1280 units below RowsTop. Raising
    /// this or RowCount moves the last row closer to the caption at the bottom.
    /// </summary>
    private const float RowHeight = 128f;
    private const float RowTextInset = 36f;
    private const float ScoreWidth = 280f;
    private const float CaptionHeight = 70f;

    // The loader: dots on a ring, fading round it, turning clockwise.
    private const int LoaderDots = 8;
    private const float LoaderRadius = 60f;
    private const float LoaderDot = 26f;
    private const float LoaderSpeed = -300f;
    private static readonly Vector2 LoaderPosition = new(0f, 60f);
    /// <summary>
    /// The caption's box spans y -230 to -30 and the spinner's box -26 to 146, so they clear each
    /// other by 4 units. Check this when changing the loader's radius or dot size.
    /// </summary>
    private static readonly Vector2 LoadingCaptionPosition = new(0f, -130f);
    private static readonly Vector2 LoadingCaptionSize = new(760f, 200f);

    public static RatingMenuLayerUi Build(RectTransform canvas) =>
        Screen(canvas, "Leaderboard", UiLayerTypes.RatingUiLayer, closeable: true, root =>
        {
            // The scrim begins one small gap above the panel instead of at the screen's top,
            // because the header buttons above it toggle this panel.
            BelowHeader(root, ScreenStyle.Scrim, MainMenuScreenBuilder.PanelTop - ScreenStyle.SmallGap);
            var panel = Panel(root, "Panel", ScreenStyle.Panel).RectTransform;
            panel.Inset(ScreenStyle.Margin, MainMenuScreenBuilder.PanelTop, ScreenStyle.Margin, ScreenStyle.Margin);

            var back = IconButton(panel, "BackButton", IconKind.ArrowLeft, ScreenStyle.ButtonNeutral, ScreenStyle.TextPrimary);
            back.Rect().At(TopLeft, new Vector2(Padding, -Padding), new Vector2(HeaderHeight, HeaderHeight));
            var title = Text(panel, "Title", "Rating.Title", ScreenStyle.HeadingSize, ScreenStyle.TextPrimary);
            // Room for the back button is left at both sides, though there is a button only at the
            // left, so that the title stays centred in the panel.
            title.RectTransform.Place(TopLeft, TopRight, Top, new Vector2(0f, -Padding), new Vector2(-2f * (Padding + HeaderHeight + ScreenStyle.SmallGap), HeaderHeight));

            var loader = Group(panel, "Loader");
            loader.Inset(0f, RowsTop, 0f, 0f);
            BuildSpinner(loader, LoaderPosition);
            var caption = Text(loader, "Loading", LocalizationKeys.RatingLoading, ScreenStyle.LabelSize, ScreenStyle.TextSecondary, wrap: true);
            caption.RectTransform.At(Centre, LoadingCaptionPosition, LoadingCaptionSize);

            var board = Text(panel, "BoardCaption", LocalizationKeys.RatingThisComputer, ScreenStyle.LabelSize, ScreenStyle.TextSecondary);
            board.RectTransform.Place(Vector2.Zero, new Vector2(1f, 0f), Bottom, new Vector2(0f, Padding), new Vector2(-2f * Padding, CaptionHeight));

            var rows = Group(panel, "Rows");
            rows.Inset(Padding, RowsTop, Padding, Padding);
            var items = new RatingMenuItem[RowCount];
            // The array's order is the order on screen: index 0 is the top row.
            for (var i = 0; i < RowCount; i++) items[i] = BuildRow(rows, i);

            return new RatingMenuLayerUi
            {
                RatingMenuItems = items,
                RatingsContainer = rows.GameObject,
                Loader = loader.GameObject,
                BackButton = back,
                BoardCaption = board.GameObject.GetComponent<TextLocalizedComponent>()!,
                LoadingText = caption.GameObject.GetComponent<TextLocalizedComponent>()!,
            };
        });

    /// <summary>A ring of fading dots turning clockwise: the game's loading indicator.</summary>
    internal static void BuildSpinner(RectTransform loader, Vector2 position)
    {
        var spinner = Group(loader, "Spinner");
        // The box allows a full dot beyond the radius, 2 * (60 + 26) = 172 units, though the dots
        // themselves reach only 73 from the centre.
        spinner.At(Centre, position, new Vector2(2f * (LoaderRadius + LoaderDot), 2f * (LoaderRadius + LoaderDot)));
        for (var i = 0; i < LoaderDots; i++)
        {
            // Eight dots give steps of 45 degrees, in radians: dot 0 lies at the top and dot 2 at
            // the left, at (-60, 0).
            var angle = i * 2f * MathF.PI / LoaderDots;
            // Falls from 1 to about 0.26 at the last dot. The cast to float keeps the division
            // from being cut to 0, which would leave all the dots equally bright.
            var alpha = 1f - i / (float)LoaderDots * 0.85f;
            var dot = Shape(spinner, $"Dot{i}", ScreenStyle.Secondary.WithAlpha(alpha), LoaderDot / 2f);
            // Fading counter-clockwise from the top, so the brightest dot leads the clockwise turn.
            dot.RectTransform.At(Centre, new Vector2(-MathF.Sin(angle), MathF.Cos(angle)) * LoaderRadius, new Vector2(LoaderDot, LoaderDot));
        }

        // Turns the whole group, so the dots keep their places and opacities within it. The
        // speed's sign has to agree with the direction of the fade, or the faintest dot would
        // lead.
        spinner.GameObject.AddComponent(new LoaderItem { RotationSpeed = LoaderSpeed });
    }

    private static RatingMenuItem BuildRow(RectTransform rows, int index)
    {
        var row = Group(rows, $"Row{index + 1}");
        // Each row hangs 128 units below the one before: index 2, named Row3, starts at y -256.
        // The width follows the container, since the size's x of 0 adds nothing to the stretched
        // anchors.
        row.Place(TopLeft, TopRight, Top, new Vector2(0f, -index * RowHeight), new Vector2(0f, RowHeight));

        var placeNick = PlainLabel(row, "PlaceNick", ScreenStyle.BodySize, ScreenStyle.TextPrimary);
        // The right inset is the score's own inset and width plus a gap, 36 + 280 + SmallGap, so
        // the name's area ends before the score begins.
        placeNick.RectTransform.Inset(RowTextInset, 0f, RowTextInset + ScoreWidth + ScreenStyle.SmallGap, 0f);
        var score = PlainLabel(row, "Score", ScreenStyle.BodySize, ScreenStyle.TextPrimary, TextAnchor.MiddleRight);
        // Anchored to the right edge over the row's full height, so the score column stays 280
        // wide and the name takes up any change in the panel's width.
        score.RectTransform.Place(new Vector2(1f, 0f), Vector2.One, Right, new Vector2(-RowTextInset, 0f), new Vector2(ScoreWidth, 0f));

        return row.GameObject.AddComponent(new RatingMenuItem
        {
            DefaultColor = ScreenStyle.TextPrimary,
            CurrentUserColor = ScreenStyle.Gold,
            PlaceNickText = placeNick,
            ScoreText = score,
        });
    }
}

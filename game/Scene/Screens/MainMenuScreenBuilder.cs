/*
 * Stacks the menu in bands from the top edge down, where the lower bands take their tops from the
 * ones above through the layout constants. Build creates the header and title itself, calls
 * BuildGenreBar and BuildLibraryBar for the two bars, and then sets up the scroll view with a
 * TrackListView that uses the template from RowTemplate. Parts that change at run time are
 * returned in a MainMenuLayerUi. The leaderboard's builder reads PanelTop from here, so a change
 * to the header's height moves that panel as well.
 */
using System.Numerics;
using Assets.Common.Scripts.Components.Buttons;
using Assets.Common.Scripts.Components.Localization;
using Assets.Scripts.Components.System;
using Assets.Scripts.Components.Ui;
using Assets.Scripts.Constants;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Ui;
using static Assets.Scripts.Scene.Screens.ScreenParts;

namespace Assets.Scripts.Scene.Screens;

/// <summary>
/// Builds the main menu: the header (settings, crystal count, leaderboard), the game's title,
/// the genre bar and the scrolling track list with its row template.
/// </summary>
public static class MainMenuScreenBuilder
{
    // Layout, in canvas units from the top edge.
    private const float HeaderTop = ScreenStyle.Margin;
    private static readonly Vector2 HeaderButton = new(ScreenStyle.IconButtonSize, ScreenStyle.IconButtonSize);
    private static readonly Vector2 CrystalPillSize = new(340f, 112f);
    private const float TitleTop = 236f;
    private const float TitleHeight = 120f;
    private const float GenreBarTop = 380f;
    private const float GenreBarHeight = ScreenStyle.IconButtonSize;
    /// <summary>
    /// Derived from the genre bar's bottom edge, and ListTop follows from it in the same way, so a
    /// change to GenreBarTop or to either bar's height moves everything below.
    /// </summary>
    private const float LibraryBarTop = GenreBarTop + GenreBarHeight + ScreenStyle.SmallGap;
    private const float LibraryBarHeight = ScreenStyle.IconButtonSize;
    private const float CountWidth = 340f;
    private const float SpinnerRadius = 22f;
    private const float SpinnerDot = 12f;
    private const int SpinnerDots = 8;
    private const float SpinnerSpeed = -300f;
    private const float ListTop = LibraryBarTop + LibraryBarHeight + ScreenStyle.SmallGap;
    private const float ThumbWidth = 10f;
    /// <summary>
    /// ListTop less the gap is the bottom edge of the library bar, so the shade lies behind header,
    /// title and both bars and ends just before the list.
    /// </summary>
    private const float HeaderShadeHeight = ListTop - ScreenStyle.SmallGap;

    /// <summary>Where the panels that open over the menu begin, below the header buttons they are toggled with.</summary>
    public const float PanelTop = HeaderTop + ScreenStyle.IconButtonSize + 28f;

    // One row: a card with the title over the author, and the play button at its right end.
    public const float RowHeight = 208f;
    private const float RowCardInset = 12f;
    private const float RowTextLeft = 44f;
    private const float RowBestWidth = 240f;
    private const float PlayButtonSize = ScreenStyle.IconButtonSize;
    private const float PlayButtonRight = 24f;

    /// <summary>
    /// The resources context is not read while building; it is only passed on to the returned
    /// layer.
    /// </summary>
    public static MainMenuLayerUi Build(RectTransform canvas, ResourcesContextComponent resources) =>
        Screen(canvas, "MainMenu", UiLayerTypes.MainMenuLayer, closeable: false, root =>
        {
            var shade = Shape(root, "HeaderShade", ScreenStyle.Scrim);
            shade.RectTransform.Place(TopLeft, TopRight, Top, Vector2.Zero, new Vector2(0f, HeaderShadeHeight));

            var menuButton = IconButton(root, "SettingsButton", IconKind.Gear, ScreenStyle.ButtonNeutral, ScreenStyle.TextPrimary);
            menuButton.Rect().At(TopLeft, new Vector2(ScreenStyle.Margin, -HeaderTop), HeaderButton);
            var ratingButton = IconButton(root, "LeaderboardButton", IconKind.Trophy, ScreenStyle.ButtonNeutral, ScreenStyle.Gold);
            ratingButton.Rect().At(TopRight, new Vector2(-ScreenStyle.Margin, -HeaderTop), HeaderButton);
            // The pill is lowered by half the height difference so that its middle lines up with
            // the header buttons. If the buttons were 10 units taller than the pill, it would sit
            // 5 units below their top edge.
            var gems = CrystalPill(root, Top, new Vector2(0f, -HeaderTop - (ScreenStyle.IconButtonSize - CrystalPillSize.Y) / 2f), CrystalPillSize, inlineIcon: true);

            var title = Text(root, "Title", "MainMenu.Title", 104f, ScreenStyle.TextPrimary);
            // The anchors span the full width, so the size's x is a difference from the parent's
            // width and not a width: -2 * Margin leaves one margin free at each side.
            title.RectTransform.Place(TopLeft, TopRight, Top, new Vector2(0f, -TitleTop), new Vector2(-2f * ScreenStyle.Margin, TitleHeight));

            var genreBar = BuildGenreBar(root);

            var (status, rescan) = BuildLibraryBar(root);

            var list = UiFactory.CreateScrollView("TrackList", root);
            list.Viewport.Inset(ScreenStyle.Margin, ListTop, ScreenStyle.Margin, ScreenStyle.Margin);
            // One wheel step equals one row, and with snapping on the list comes to rest on whole
            // rows. This holds only while the rows are spaced by RowHeight.
            list.WheelStep = RowHeight;
            list.SnapWheelToSteps = true;
            // Child of the viewport and not of the content, so it does not scroll away with the
            // rows. The height of one row is only a starting size; TrackListView receives its
            // rect.
            var thumb = Shape(list.Viewport, "ScrollThumb", ScreenStyle.TextSecondary.WithAlpha(0.6f), ThumbWidth / 2f);
            thumb.RectTransform.At(TopRight, Vector2.Zero, new Vector2(ThumbWidth, RowHeight), pivot: TopRight);
            var view = list.GameObject.AddComponent(new TrackListView { RowTemplate = RowTemplate(), Scroll = list, Thumb = thumb.RectTransform });
            var empty = Text(list.Viewport, "EmptyList", "MainMenu.Empty", ScreenStyle.BodySize, ScreenStyle.TextSecondary, wrap: true);
            empty.RectTransform.At(Top, new Vector2(0f, -ScreenStyle.Gap), new Vector2(860f, 200f));
            // Hidden from the start, and returned as EmptyListNotice so that it can be shown when
            // needed.
            empty.GameObject.Hidden();

            return new MainMenuLayerUi
            {
                TrackmenuItemPf = view.RowTemplate,
                TrackItemContainer = list.Content!,
                TrackList = view,
                LibraryStatus = status,
                RescanButton = rescan,
                MenuButton = menuButton,
                RatingButton = ratingButton,
                GemsCountText = gems,
                ResourcesContext = resources,
                EmptyListNotice = empty.GameObject,
            };
        });

    private static TopMenuComponent BuildGenreBar(RectTransform root)
    {
        // A corner radius of half the height gives the bar fully round ends, which match the
        // square button areas at its two ends.
        var bar = Shape(root, "GenreBar", ScreenStyle.PanelRaised, GenreBarHeight / 2f);
        bar.RectTransform.Place(TopLeft, TopRight, Top, new Vector2(0f, -GenreBarTop), new Vector2(-2f * ScreenStyle.Margin, GenreBarHeight));

        var previous = IconButton(bar.RectTransform, "PreviousGenre", IconKind.ArrowLeft, ScreenStyle.ButtonNeutral, ScreenStyle.TextPrimary);
        previous.Rect().At(Left, Vector2.Zero, new Vector2(GenreBarHeight, GenreBarHeight));
        var next = IconButton(bar.RectTransform, "NextGenre", IconKind.ArrowRight, ScreenStyle.ButtonNeutral, ScreenStyle.TextPrimary);
        next.Rect().At(Right, Vector2.Zero, new Vector2(GenreBarHeight, GenreBarHeight));

        var genre = Label(bar.RectTransform, "Genre", ScreenStyle.HeadingSize, ScreenStyle.TextPrimary);
        // The same inset at both sides, a button and a gap, keeps the genre's name in the middle
        // of the bar and clear of the arrows.
        genre.RectTransform.Inset(GenreBarHeight + ScreenStyle.SmallGap, 0f, GenreBarHeight + ScreenStyle.SmallGap, 0f);
        // Label takes no text key, so the localizing component is added by hand and handed to
        // TopMenuComponent, which gets this component and not the label.
        var genreText = genre.GameObject.AddComponent(new TextLocalizedComponent());

        return bar.GameObject.AddComponent(new TopMenuComponent
        {
            PreviousGenreButton = previous,
            NextGenreButton = next,
            GenreText = genreText,
        });
    }

    /// <summary>The line over the list: the typed filter or its hint at the left; the scan's spinner, the count and the rescan button at the right.</summary>
    private static (LibraryStatusComponent Status, SimpleButton Rescan) BuildLibraryBar(RectTransform root)
    {
        var bar = Group(root, "LibraryBar");
        bar.Place(TopLeft, TopRight, Top, new Vector2(0f, -LibraryBarTop), new Vector2(-2f * ScreenStyle.Margin, LibraryBarHeight));

        var rescan = IconButton(bar, "RescanButton", IconKind.Restart, ScreenStyle.ButtonNeutral, ScreenStyle.TextPrimary, LibraryBarHeight);
        rescan.Rect().At(Right, Vector2.Zero, new Vector2(LibraryBarHeight, LibraryBarHeight));
        var count = Text(bar, "Count", LocalizationKeys.LibraryCount, ScreenStyle.CaptionSize, ScreenStyle.TextSecondary, TextAnchor.MiddleRight);
        count.RectTransform.At(Right, new Vector2(-(LibraryBarHeight + ScreenStyle.SmallGap), 0f), new Vector2(CountWidth, LibraryBarHeight));
        var spinner = Group(bar, "ScanSpinner");
        // Offsets here run leftwards from the bar's right end: rescan button, gap, count of 340,
        // gap, spinner. The spinner's box is 2 * (22 + 12) = 68 wide.
        spinner.At(Right, new Vector2(-(LibraryBarHeight + 2f * ScreenStyle.SmallGap + CountWidth), 0f), new Vector2(2f * (SpinnerRadius + SpinnerDot), 2f * (SpinnerRadius + SpinnerDot)));
        for (var i = 0; i < SpinnerDots; i++)
        {
            var angle = i * 2f * MathF.PI / SpinnerDots;
            // Opacity falls from 1 at dot 0 to 0.575 at dot 4 and about 0.26 at dot 7, so no dot
            // vanishes. The cast to float matters: as an integer division i / SpinnerDots would be
            // 0 for each dot and the ring would not fade.
            var dot = Shape(spinner, $"Dot{i}", ScreenStyle.Secondary.WithAlpha(1f - i / (float)SpinnerDots * 0.85f), SpinnerDot / 2f);
            // The negated sine places the dots counter-clockwise from the top: dot 0 at (0, 22),
            // dot 2 at (-22, 0).
            dot.RectTransform.At(Centre, new Vector2(-MathF.Sin(angle), MathF.Cos(angle)) * SpinnerRadius, new Vector2(SpinnerDot, SpinnerDot));
        }

        spinner.GameObject.AddComponent(new LoaderItem { RotationSpeed = SpinnerSpeed });
        spinner.GameObject.Hidden();

        // The room taken by everything at the right: the button, the count, the spinner's 68 units
        // and three gaps. Filter text and hint both stop there; a wider element at the right has
        // to be added to this sum.
        var searchRight = LibraryBarHeight + 3f * ScreenStyle.SmallGap + CountWidth + 2f * (SpinnerRadius + SpinnerDot);
        var search = PlainLabel(bar, "Search", ScreenStyle.LabelSize, ScreenStyle.TextPrimary);
        search.RectTransform.Inset(ScreenStyle.SmallGap, 0f, searchRight, 0f);
        // Filter text and hint fill the same area, so only one should show at a time; the hint is
        // the one visible at first.
        search.GameObject.Hidden();
        var hint = Text(bar, "SearchHint", "MainMenu.SearchHint", ScreenStyle.CaptionSize, ScreenStyle.TextSecondary, TextAnchor.MiddleLeft);
        hint.RectTransform.Inset(ScreenStyle.SmallGap, 0f, searchRight, 0f);

        var status = bar.GameObject.AddComponent(new LibraryStatusComponent
        {
            SearchText = search,
            SearchHint = hint.GameObject.GetComponent<TextLocalizedComponent>()!,
            CountText = count.GameObject.GetComponent<TextLocalizedComponent>()!,
            ScanIndicator = spinner.GameObject,
        });
        return (status, rescan);
    }

    /// <summary>The row template: stretched across the list, anchored at its top edge, pivoted at its centre.</summary>
    private static GameObjectTemplate RowTemplate() => new("TrackMenuItem", row =>
    {
        var rect = row.AddComponent<RectTransform>();
        // With the pivot in the middle, a row that sits flush with its parent's top edge has y
        // -104, half of 208, and not 0. Code that places rows has to allow for that.
        rect.Place(TopLeft, TopRight, Centre, Vector2.Zero, new Vector2(0f, RowHeight));

        var card = Shape(rect, "Card", ScreenStyle.PanelRaised, ScreenStyle.RowRadius);
        // The card is 12 units short of the row at top and bottom, so it is 184 tall and cards in
        // adjoining rows are 24 apart.
        card.RectTransform.Inset(0f, RowCardInset, 0f, RowCardInset);

        var textRight = PlayButtonRight + PlayButtonSize + ScreenStyle.Gap;
        var trackName = PlainLabel(card.RectTransform, "TrackName", ScreenStyle.BodySize, ScreenStyle.TextPrimary);
        // Fills the card's upper half, standing on the middle line: 92 - 20 = 72 units tall. The
        // width stops before the play button and its gap.
        trackName.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.One, new Vector2(0f, 0f),
            new Vector2(RowTextLeft, 0f), new Vector2(-(RowTextLeft + textRight), -20f));
        var author = PlainLabel(card.RectTransform, "Author", ScreenStyle.CaptionSize, ScreenStyle.TextSecondary);
        // Hangs 4 units below the middle line, 92 - 28 = 64 tall. It ends earlier than the track's
        // name, because the best score shares this half of the card and needs its 240 units and a
        // gap.
        author.RectTransform.Place(Vector2.Zero, new Vector2(1f, 0.5f), new Vector2(0f, 1f),
            new Vector2(RowTextLeft, -4f), new Vector2(-(RowTextLeft + textRight + RowBestWidth + ScreenStyle.SmallGap), -28f));
        var best = Text(card.RectTransform, "Best", TrackMenuItem.BestKey, ScreenStyle.CaptionSize, ScreenStyle.Gold, TextAnchor.MiddleRight);
        best.RectTransform.Place(new Vector2(1f, 0f), new Vector2(1f, 0.5f), new Vector2(1f, 1f),
            new Vector2(-textRight, -4f), new Vector2(RowBestWidth, -28f));

        var play = IconButton(card.RectTransform, "Play", IconKind.Play, ScreenStyle.Accent, ScreenStyle.TextOnAccent, PlayButtonSize);
        play.Rect().At(Right, new Vector2(-PlayButtonRight, 0f), new Vector2(PlayButtonSize, PlayButtonSize));

        row.AddComponent(new TrackMenuItem
        {
            PlayButtonComponent = play,
            AuthorText = author,
            TrackNameText = trackName,
            BestText = best.GetComponent<TextLocalizedComponent>()!,
        });
    });
}

/*
 * Checks the main menu's track list: a few reused rows standing for a long library, search by
 * typing, the back and erase keys, and the scan status. Tests fill the harness with made-up
 * tracks, send wheel or keyboard input, step the game and then read the active rows under the item
 * container. Row positions and scroll offsets are expected in multiples of the row height. The
 * list and its status follow the track context, so tests change that context directly and step
 * before they check.
 */
using Assets.Common.Scripts.Helpers;
using Assets.Scripts.Components.Ui;
using Assets.Scripts.Constants;
using Assets.Scripts.Scene.Screens;
using Assets.Scripts.So;
using Quelvar.Platform.Ui;

namespace Quelvar.Fawnstep.Tests.Screens;

public class TrackLibraryMenuTests
{
    /// <summary>
    /// Row i is expected at y = -(h / 2 + i * h), so row 0 sits at -h / 2 and row 3 at -3.5h.
    /// </summary>
    private static readonly float h = MainMenuScreenBuilder.RowHeight;

    [Fact]
    public void Twenty_thousand_tracks_are_shown_through_a_few_rows_and_the_wheel_scrolls_by_whole_rows()
    {
        using var game = new ScreenHarness(Library(20_000));
        var menu = game.Open<MainMenuLayerUi>(UiLayerTypes.MainMenuLayer);
        var list = menu.TrackList;
        var thumb = list.Thumb;

        // The row count must stay small whatever the library's size, while the container's height
        // below still covers all 20,000 rows plus half a row: 20,000.5h.
        Assert.InRange(Rows(menu).Count, 4, 20);
        Assert.Equal(h / 2f + 20_000 * h, menu.TrackItemContainer.SizeDelta.Y);
        Assert.Equal(0f, thumb.AnchoredPosition.Y);
        AssertRowsShowTheirTracks(menu, game.Resources.TrackSubContext.Tracks);

        // A negative notch scrolls down, one row for each notch: -3 gives an offset of 3h and
        // makes track 3 the first visible.
        Wheel(game, menu, -3f);
        Assert.Equal(3 * h, list.Scroll.Offset);
        Assert.Equal(3, list.FirstVisible);
        AssertRowsShowTheirTracks(menu, game.Resources.TrackSubContext.Tracks);
        Assert.True(thumb.AnchoredPosition.Y < 0f);

        // From between two rows a notch lands on the next row boundary.
        list.Scroll.Offset = 3.5f * h;
        Wheel(game, menu, 1f);
        Assert.Equal(3 * h, list.Scroll.Offset);

        // Zero is the bottom end of the list, so the highest index on screen must be the last
        // track.
        list.Scroll.NormalizedPosition = 0f;
        game.Step();
        Assert.Equal(list.Count - 1, Rows(menu).Max(r => IndexOf(r, game.Resources.TrackSubContext.Tracks)));
        AssertRowsShowTheirTracks(menu, game.Resources.TrackSubContext.Tracks);
    }

    /// <summary>
    /// Each case gives the typed text and the expected titles from top to bottom. They cover a
    /// match by author alone ("mirasolen"), ignored case ("ДОЖД"), ignored accents ("beyonce" finds
    /// Beyoncé) and ignored spaces ("halfapair").
    /// </summary>
    public static TheoryData<string, string[]> Searches() => new()
    {
        { "orchard", ["Iron Orchard"] },
        { "mirasolen", ["Honey Static", "Paper Lanterns"] },
        { "VOLTA", ["Voltage Bloom", "Neon Undertow"] },
        { "beyonce", ["Halo Crown"] },
        { "ДОЖД", ["Дождь"] },
        { "نور", ["نور القمر"] },
        { "🦊", ["Fox Song 🦊"] },
        { "nothing-like-it", [] },
        { "halfapair", ["Half a pair"] },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void Typing_narrows_the_list_by_title_or_author_in_any_script(string typed, string[] titles)
    {
        using var game = new ScreenHarness([.. ScreenHarness.SampleTracks(), .. Unusual()]);
        var menu = game.Open<MainMenuLayerUi>(UiLayerTypes.MainMenuLayer);

        game.Input.Type(typed);
        game.Step(2);

        Assert.Equal(typed, menu.SearchText);
        // Rows are reused, so their order in the container need not be their order on screen.
        // Positions grow more negative downwards, hence the descending sort by y.
        Assert.Equal(titles, Rows(menu).OrderBy(r => r.RectTransform.AnchoredPosition.Y, Comparer<float>.Create((a, b) => b.CompareTo(a))).Select(r => r.TrackNameText.Text));
        Assert.Equal(titles.Length == 0, menu.EmptyListNotice!.ActiveSelf);
    }

    [Fact]
    public void Backspace_erases_the_typed_text_before_it_asks_to_quit_and_escape_clears_it()
    {
        using var game = new ScreenHarness();
        var menu = game.Open<MainMenuLayerUi>(UiLayerTypes.MainMenuLayer);
        game.Input.Type("vo");
        game.Step(2);
        Assert.Equal(2, Rows(menu).Count);

        game.Input.Erase();
        game.Step(2);
        Assert.Equal("v", menu.SearchText);
        game.Input.Erase();
        game.Step(2);
        Assert.Equal(string.Empty, menu.SearchText);
        Assert.Equal([UiLayerTypes.MainMenuLayer], game.OpenTypes());
        Assert.Equal(7, Rows(menu).Count);

        game.Input.Type("volta");
        game.Step(2);
        // Back clears the whole search at once, where erase takes one character, and the exit
        // question stays closed.
        game.PressBack();
        Assert.Equal(string.Empty, menu.SearchText);
        Assert.Equal([UiLayerTypes.MainMenuLayer], game.OpenTypes());

        // With nothing left to erase, the same key now acts as back and opens the exit question.
        game.Input.Erase();
        game.Step(3);
        Assert.Equal([UiLayerTypes.MainMenuLayer, UiLayerTypes.ExitUiLayer], game.OpenTypes());
    }

    [Fact]
    public void Typing_goes_to_the_screen_on_top_only()
    {
        using var game = new ScreenHarness();
        var menu = game.Open<MainMenuLayerUi>(UiLayerTypes.MainMenuLayer);
        game.Open<SettingsMenuLayerUi>(UiLayerTypes.SettingsUiLayer);

        game.Input.Type("volta");
        game.Step(2);

        Assert.Equal(string.Empty, menu.SearchText);
    }

    [Fact]
    public void The_scan_shows_a_spinner_and_its_count_and_the_list_follows_the_catalogue_where_it_stands()
    {
        using var game = new ScreenHarness(Library(40));
        var menu = game.Open<MainMenuLayerUi>(UiLayerTypes.MainMenuLayer);
        var status = menu.LibraryStatus;
        var context = game.Resources.TrackSubContext;
        var rescans = 0;
        // Replaces the scan with a counter, so the tap on the button can be checked without a real
        // scan.
        context.Rescan = () => rescans++;
        Assert.False(status.ScanIndicator.ActiveSelf);
        Assert.Equal("40 tracks", status.CountText.GetComponent<TextLabel>()!.Text);

        context.IsScanning = true;
        context.FoundCount = 1234;
        // Scrolled before the catalogue grows: 40 tracks become 50, the height becomes 50.5h and
        // the offset must stay at 5h.
        menu.TrackList.Scroll.Offset = 5 * h;
        context.Tracks = [.. context.Tracks, .. Library(10, "later")];
        game.Step(2);

        Assert.True(status.ScanIndicator.ActiveSelf);
        // While scanning, the label shows the scan's own count, 1234, and not the 50 tracks in the
        // list.
        Assert.Equal("Scanning… 1234", status.CountText.GetComponent<TextLabel>()!.Text);
        Assert.Equal(h / 2f + 50 * h, menu.TrackItemContainer.SizeDelta.Y);
        Assert.Equal(5 * h, menu.TrackList.Scroll.Offset);

        game.Tap(menu.RescanButton);
        Assert.Equal(1, rescans);
    }

    /// <summary>
    /// The pointer is put in the middle of the viewport, so that the wheel acts on the list.
    /// Positive notches scroll up.
    /// </summary>
    private static void Wheel(ScreenHarness game, MainMenuLayerUi menu, float notches)
    {
        var bounds = menu.TrackList.Scroll.Viewport.GetScreenRect();
        game.Input.Scroll(notches, new System.Numerics.Vector2((bounds.XMin + bounds.XMax) / 2f, (bounds.YMin + bounds.YMax) / 2f));
        game.Step(2);
    }

    /// <summary>
    /// Checks both directions: each track in the visible window has a row, and each active row has
    /// the place and title of its track. With a first track of 3 and 10 visible rows, tracks 3 to
    /// 12 must be found; the window is cut at the end of the list. Further rows outside the window
    /// are allowed if they are right.
    /// </summary>
    private static void AssertRowsShowTheirTracks(MainMenuLayerUi menu, IReadOnlyList<TrackSo> tracks)
    {
        var first = menu.TrackList.FirstVisible;
        var shown = Rows(menu).Select(r => IndexOf(r, tracks)).ToHashSet();
        for (var i = first; i < Math.Min(tracks.Count, first + menu.TrackList.VisibleRows); i++) Assert.Contains(i, shown);
        foreach (var row in Rows(menu))
        {
            var i = IndexOf(row, tracks);
            Assert.Equal(-(h / 2f + i * h), row.RectTransform.AnchoredPosition.Y);
            Assert.Equal(tracks[i].TrackName, row.TrackNameText.Text);
        }
    }

    /// <summary>
    /// Compares by reference, so a row holding an equal-looking copy of a track gives -1 and fails
    /// the check.
    /// </summary>
    private static int IndexOf(TrackMenuItem row, IReadOnlyList<TrackSo> tracks)
    {
        for (var i = 0; i < tracks.Count; i++)
        {
            if (ReferenceEquals(tracks[i], row.Track)) return i;
        }

        return -1;
    }

    /// <summary>
    /// The prefix needs five characters to fill the 32 of the id with the 27 digits. A shorter one
    /// makes the range throw, a longer one cuts off the low digits and lets ids collide. The two
    /// prefixes in use keep the added tracks' ids apart from the first ones.
    /// </summary>
    private static List<TrackSo> Library(int count, string prefix = "track") =>
        Enumerable.Range(0, count).Select(i => new TrackSo { Id = $"{prefix}{i:D27}"[..32].PadRight(32, '0'), Author = $"Artist {i % 50}", TrackName = $"{prefix} {i}", Filter = TrackFilters.Pop }).ToList();

    /// <summary>
    /// The last author ends in a lone surrogate, the first half of the fox emoji. It must neither
    /// break the search nor be found by typing the whole emoji.
    /// </summary>
    private static TrackSo[] Unusual() =>
    [
        new() { Id = "bb000000000000000000000000000001", Author = "Beyoncé Tribute", TrackName = "Halo Crown", Filter = TrackFilters.Pop },
        new() { Id = "bb000000000000000000000000000002", Author = "Кино", TrackName = "Дождь", Filter = TrackFilters.Rock },
        new() { Id = "bb000000000000000000000000000003", Author = "فرقة", TrackName = "نور القمر", Filter = TrackFilters.Pop },
        new() { Id = "bb000000000000000000000000000004", Author = "Kit", TrackName = "Fox Song 🦊", Filter = TrackFilters.Pop },
        new() { Id = "bb000000000000000000000000000005", Author = "Broken \uD83E", TrackName = "Half a pair", Filter = TrackFilters.Pop },
    ];

    /// <summary>
    /// Rows that are not in use stay in the container as inactive children, so they and destroyed
    /// ones are filtered out.
    /// </summary>
    private static List<TrackMenuItem> Rows(MainMenuLayerUi menu) =>
        RectTransformerHelper.GetChilds<TrackMenuItem>(menu.TrackItemContainer).Where(r => r!.GameObject.Exists && r.GameObject.ActiveSelf).Select(r => r!).ToList();
}

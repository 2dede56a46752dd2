/*
 * Checks the main menu through a simulated game: the track list and its genre filter, the crystal
 * count, the header buttons, the back key and the texts of the rows. Each test builds a
 * ScreenHarness, sometimes with its own track list, opens the menu and then taps, sends a message
 * or changes the state before reading the labels and the message log. The Rows helper turns the
 * list container into the rows now shown, so tests call it again after a filter has changed the
 * list. Track lists are altered before the harness is built from them.
 */
using Assets.Common.Scripts.Components.Localization;
using Assets.Common.Scripts.Helpers;
using Assets.Scripts.Components.Ui;
using Assets.Scripts.Constants;
using Assets.Scripts.Models.Messages;
using Assets.Scripts.Scene.Screens;
using Assets.Scripts.So;
using Quelvar.Platform.Ui;

namespace Quelvar.Fawnstep.Tests.Screens;

public class MainMenuScreenTests
{
    [Fact]
    public void TheListShowsEveryTrackInCatalogueOrderAndARowsPlayButtonPlaysItsTrack()
    {
        using var game = new ScreenHarness();
        var menu = game.Open<MainMenuLayerUi>(UiLayerTypes.MainMenuLayer);

        var rows = Rows(menu);
        var tracks = game.Resources.TrackSubContext.Tracks;
        // Comparing the two sequences checks the number of rows, their order and both texts of
        // each row at once.
        Assert.Equal(tracks.Select(t => (t.Author, t.TrackName)), rows.Select(r => (r.AuthorText!.Text, r.TrackNameText!.Text)));
        var h = MainMenuScreenBuilder.RowHeight;
        // Rows hang down from the top by their centres. With a row height of 100, rows 0, 1 and 2
        // sit at -50, -150 and -250.
        for (var i = 0; i < rows.Count; i++) Assert.Equal(-(h / 2f + i * h), rows[i].RectTransform.AnchoredPosition.Y);
        // The container is half a row taller than its rows, which leaves room below the last one:
        // three rows of 100 need 350. With no rows the same sum gives the half row that the empty
        // list keeps.
        Assert.Equal(h / 2f + rows.Count * h, menu.TrackItemContainer!.SizeDelta.Y);

        game.Messages.Take();
        game.Tap(rows[2].PlayButtonComponent!);
        Assert.Equal([$"PlayTrack {tracks[2].Id}"], game.Messages.Take());
    }

    [Fact]
    public void TheCrystalLabelIsEmptyUntilInitialisedThenFollowsTheCountWithoutAMessage()
    {
        using var game = new ScreenHarness();
        // Opened through Layers so that the frames can be counted here: after one the label is
        // still empty, after three it shows the count.
        game.Layers.Open(UiLayerTypes.MainMenuLayer);
        var label = game.Screens.MainMenu.GemsCountText!;
        game.Step();
        Assert.Equal(string.Empty, label.Text);
        game.Step(2);
        Assert.Equal("<sprite index=0>0", label.Text);
        Assert.Contains(label.GetLayout().Runs, r => r.Kind == TextRunKind.Sprite);

        // The count is changed in the state and no message is sent, so the label can follow it
        // only by looking at the state again as frames pass.
        game.GameState.GemsCount = 1234;
        game.Step();
        Assert.Equal("<sprite index=0>1234", label.Text);
    }

    [Fact]
    public void TheGenreArrowsStepThroughTheGenresAndHideAtAllAndElectro()
    {
        using var game = new ScreenHarness();
        var menu = game.Open<MainMenuLayerUi>(UiLayerTypes.MainMenuLayer);
        var bar = menu.GameObject.GetComponentInChildren<TopMenuComponent>()!;
        var label = bar.GenreText!.GetComponent<TextLabel>()!;
        game.Step();
        game.Messages.Take();

        Assert.False(bar.PreviousGenreButton!.GameObject.ActiveSelf);
        Assert.True(bar.NextGenreButton!.GameObject.ActiveSelf);
        Assert.Equal("All genres", label.Text);

        // The genres in the order the next arrow reaches them, starting from All, each with its
        // label and the number of rows it must leave. The order matters, since every tap continues
        // from the genre before.
        var expected = new (TrackFilters Filter, string Label, int Rows)[]
        {
            (TrackFilters.Pop, "Pop", 2), (TrackFilters.Rock, "Rock", 1), (TrackFilters.Classic, "Classical", 1),
            (TrackFilters.Country, "Country", 1), (TrackFilters.Electro, "Electronic", 2),
        };
        foreach (var (filter, text, count) in expected)
        {
            game.Tap(bar.NextGenreButton);
            Assert.Equal([$"ApplyFilter {filter}"], game.Messages.Take());
            Assert.Equal(text, label.Text);
            // Electro is the last genre, so the next arrow disappears there and stays for the four
            // before it.
            Assert.Equal(filter != TrackFilters.Electro, bar.NextGenreButton.GameObject.ActiveSelf);
            Assert.True(bar.PreviousGenreButton.GameObject.ActiveSelf);
            var rows = Rows(menu);
            Assert.Equal(count, rows.Count);
            Assert.All(rows, r => Assert.Equal(filter, r.Track!.Filter));
        }

        // Five taps undo the five forward steps. The log is read once at the end, so it also
        // proves that one tap moves one genre.
        for (var i = 0; i < 5; i++) game.Tap(bar.PreviousGenreButton);
        Assert.Equal(["ApplyFilter Country", "ApplyFilter Classic", "ApplyFilter Rock", "ApplyFilter Pop", "ApplyFilter All"], game.Messages.Take());
        Assert.False(bar.PreviousGenreButton.GameObject.ActiveSelf);
        Assert.Equal(game.Resources.TrackSubContext.Tracks.Count, Rows(menu).Count);
    }

    [Fact]
    public void AGenreWithoutTracksLeavesAnEmptyListHalfARowHighAndSaysSo()
    {
        // Taking the Rock tracks out leaves that filter with nothing to show while the other
        // genres still have rows, so the notice must be hidden at first.
        using var game = new ScreenHarness(ScreenHarness.SampleTracks().Where(t => t.Filter != TrackFilters.Rock).ToList());
        var menu = game.Open<MainMenuLayerUi>(UiLayerTypes.MainMenuLayer);
        Assert.False(menu.EmptyListNotice!.ActiveSelf);

        game.Hub.Send(new ApplyFilterMessage(TrackFilters.Rock));
        game.Step();

        Assert.Empty(Rows(menu));
        Assert.Equal(MainMenuScreenBuilder.RowHeight / 2f, menu.TrackItemContainer!.SizeDelta.Y);
        Assert.True(menu.EmptyListNotice.ActiveInHierarchy);
        Assert.Equal("No tracks in this genre yet", menu.EmptyListNotice.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void TheHeaderButtonsToggleTheirPanelAndCloseTheOtherOne()
    {
        using var game = new ScreenHarness();
        var menu = game.Open<MainMenuLayerUi>(UiLayerTypes.MainMenuLayer);
        game.Messages.Take();

        game.Tap(menu.MenuButton!);
        game.Step(2);
        // The other panel is told to close even when it is not open, and that happens before the
        // toggle. This way the two panels are never left open together, whichever was showing.
        Assert.Equal(["Close RatingUiLayer", "Toggle SettingsUiLayer"], game.Messages.Take());
        Assert.Equal([UiLayerTypes.MainMenuLayer, UiLayerTypes.SettingsUiLayer], game.OpenTypes());

        game.Tap(menu.RatingButton!);
        game.Step(3);
        Assert.Equal(["Close SettingsUiLayer", "Toggle RatingUiLayer"], game.Messages.Take());
        Assert.Equal([UiLayerTypes.MainMenuLayer, UiLayerTypes.RatingUiLayer], game.OpenTypes());
        Assert.False(game.Screens.Settings.GameObject.ActiveSelf);

        // Tapped while its own panel is open, the button sends the same two messages as before; it
        // is the toggle that now closes the panel instead of opening it.
        game.Tap(menu.RatingButton!);
        Assert.Equal(["Close SettingsUiLayer", "Toggle RatingUiLayer"], game.Messages.Take());
        Assert.Equal([UiLayerTypes.MainMenuLayer], game.OpenTypes());
        Assert.False(game.Screens.Rating.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheBackKeyAsksToQuitAndWithTheQuestionOnTopItGoesToTheQuestion()
    {
        using var game = new ScreenHarness();
        game.Open<MainMenuLayerUi>(UiLayerTypes.MainMenuLayer);
        game.Messages.Take();

        game.PressBack();
        game.Step(2);
        Assert.Equal(["Open ExitUiLayer"], game.Messages.Take());
        Assert.Equal([UiLayerTypes.MainMenuLayer, UiLayerTypes.ExitUiLayer], game.OpenTypes());
        Assert.True(game.Screens.Exit.GameObject.ActiveSelf);

        game.PressBack();
        // Had the menu below received the key, Open ExitUiLayer would be logged again. An empty
        // log together with the closed question shows that the top layer took the key for itself.
        Assert.Empty(game.Messages.Take());
        Assert.Equal([UiLayerTypes.MainMenuLayer], game.OpenTypes());
        Assert.False(game.Screens.Exit.GameObject.ActiveSelf);
    }

    [Fact]
    public void TrackNamesAreShownAsPlainText()
    {
        var tracks = ScreenHarness.SampleTracks();
        // The crystal label turns this same markup into a sprite, so a track name containing it
        // shows whether names are kept apart from markup. Text must hold the characters unchanged,
        // and the layout must contain no sprite run.
        tracks[0].TrackName = "<sprite index=0> my mix";
        using var game = new ScreenHarness(tracks);
        var menu = game.Open<MainMenuLayerUi>(UiLayerTypes.MainMenuLayer);

        var title = Rows(menu)[0].TrackNameText!;
        Assert.Equal("<sprite index=0> my mix", title.Text);
        Assert.DoesNotContain(title.GetLayout().Runs, r => r.Kind == TextRunKind.Sprite);
    }

    [Fact]
    public void ALanguageSwitchRelabelsTheUnknownArtistOfTheRowsShown()
    {
        var tracks = ScreenHarness.SampleTracks();
        // The id is kept while the author is left unset and marked unknown, so the row has to take
        // its author text from the localization.
        tracks[0] = new TrackSo { Id = tracks[0].Id, TrackName = "Untagged", IsAuthorUnknown = true, Filter = TrackFilters.Pop };
        using var game = new ScreenHarness(tracks);
        var menu = game.Open<MainMenuLayerUi>(UiLayerTypes.MainMenuLayer);
        var row = Rows(menu)[0];
        Assert.Equal("Unknown artist", row.AuthorText!.Text);

        game.SettingsManager.SwitchLanguage(Assets.Common.Scripts.Constants.SystemLanguage.Russian);
        game.Step();

        // The row was fetched before the switch, so the existing row must change its text. The
        // next row has a real author, which no language may replace.
        Assert.Equal("Неизвестный исполнитель", row.AuthorText.Text);
        Assert.Equal(tracks[1].Author, Rows(menu)[1].AuthorText!.Text);
    }

    /// <summary>
    /// Children that are destroyed or inactive are left out, so rows dropped by a filter are not
    /// counted. Exists is tested first, before the active flag is read. The order is that of the
    /// container's children, which the tests compare with the catalogue.
    /// </summary>
    private static List<TrackMenuItem> Rows(MainMenuLayerUi menu) =>
        RectTransformerHelper.GetChilds<TrackMenuItem>(menu.TrackItemContainer!).Where(r => r!.GameObject.Exists && r.GameObject.ActiveSelf).Select(r => r!).ToList();
}

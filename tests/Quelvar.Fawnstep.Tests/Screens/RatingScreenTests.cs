/*
 * Checks the leaderboard panel from loading to its final rows, with scores seeded into the
 * services of a simulated game. A test seeds the board, opens the panel and calls SettleServices
 * to let the answers arrive; before that the loader is expected, afterwards the rows. The Shown
 * helper picks the rows in use, as the panel has a fixed number and blanks the rest. One test
 * refuses the sign-in to see the loader stay, and another wraps the services in SharedBoard so
 * that the panel takes them for an online board.
 */
using System.Globalization;
using Assets.Scripts.Components.Ui;
using Assets.Scripts.Constants;
using Assets.Scripts.Scene.Screens;
using Assets.Common.Scripts.Constants;
using Quelvar.Platform.Services;
using Quelvar.Platform.Ui;

namespace Quelvar.Fawnstep.Tests.Screens;

public class RatingScreenTests
{
    [Fact]
    public void WithFewerScoresThanRowsTheRestIsBlankAndThePlayersRowHasItsColour()
    {
        using var game = new ScreenHarness();
        // The seed is not in order of score. Sorted, it gives Ann with 900, the player with 500
        // and Bob with 300, so the player, whose name is Tester, takes place 2 and the gold
        // colour.
        game.SeedLeaderboard(own: 500, ("Ann", 900), ("<sprite index=0>Bob", 300));
        var rating = game.Open<RatingMenuLayerUi>(UiLayerTypes.RatingUiLayer);
        Assert.True(rating.Loader!.ActiveSelf);
        Assert.False(rating.RatingsContainer!.ActiveSelf);

        game.SettleServices();

        Assert.False(rating.Loader.ActiveSelf);
        Assert.True(rating.RatingsContainer.ActiveInHierarchy);
        Assert.Equal(RatingScreenBuilder.RowCount, rating.RatingMenuItems.Length);
        Assert.Equal(
            [("1. Ann", "900", ScreenStyle.TextPrimary), ("2. Tester", "500", ScreenStyle.Gold), ("3. <sprite index=0>Bob", "300", ScreenStyle.TextPrimary)],
            Shown(rating).Select(r => (r.PlaceNick.Text, r.Score.Text, r.PlaceNick.Color)));
        Assert.All(Shown(rating), r => Assert.Equal(r.PlaceNick.Color, r.Score.Color));
        // From the fourth row on both labels must be hidden; the check fails if either of them is
        // still active.
        Assert.All(rating.RatingMenuItems.Skip(3), row => Assert.False(row.PlaceNickText!.GameObject.ActiveSelf || row.ScoreText!.GameObject.ActiveSelf));

        // A name is shown as it is: its markup is never drawn as a sprite.
        Assert.DoesNotContain(rating.RatingMenuItems[2].PlaceNickText!.GetLayout().Runs, r => r.Kind == TextRunKind.Sprite);
    }

    [Fact]
    public void WithMoreScoresThanRowsThePageAroundThePlayerFillsEveryRow()
    {
        using var game = new ScreenHarness();
        // Fourteen players with scores from 1,001,000 to 1,014,000 in steps of 1,000, so there are
        // no ties and every place is clear.
        var others = Enumerable.Range(1, 14).Select(i => ($"Player {i:00}", 1_000_000L + i * 1000)).ToArray();
        // The scores from 1,008,000 to 1,014,000 are higher, which is seven players, so the player
        // comes eighth out of fifteen.
        game.SeedLeaderboard(own: 1_007_500, others);
        var rating = game.Open<RatingMenuLayerUi>(UiLayerTypes.RatingUiLayer);
        game.SettleServices();

        var rows = Shown(rating);
        Assert.Equal(RatingScreenBuilder.RowCount, rows.Count);
        // The place is the part of the text before the first dot: "8. Tester" gives 8.
        var ranks = rows.Select(r => int.Parse(r.PlaceNick.Text.Split('.')[0], CultureInfo.InvariantCulture)).ToArray();
        // The first place shown depends on how the page is laid around the player, so it is taken
        // from the row itself. What must hold is that the places run on from there without a gap
        // or a repeat.
        Assert.Equal(Enumerable.Range(ranks[0], rows.Count), ranks);
        var own = Assert.Single(rows, r => r.PlaceNick.Text.EndsWith(". Tester", StringComparison.Ordinal));
        Assert.Equal(("8. Tester", "1007500", ScreenStyle.Gold), (own.PlaceNick.Text, own.Score.Text, own.Score.Color));
        Assert.All(rows.Where(r => r != own), r => Assert.Equal(ScreenStyle.TextPrimary, r.Score.Color));
    }

    [Fact]
    public void AnEmptyLeaderboardEndsTheLoadingWithBlankRows()
    {
        using var game = new ScreenHarness();
        // With neither an own score nor others the answer is an empty page. It still counts as an
        // answer, so the loader has to give way to the container.
        game.SeedLeaderboard(own: null);
        var rating = game.Open<RatingMenuLayerUi>(UiLayerTypes.RatingUiLayer);
        game.SettleServices();

        Assert.Empty(Shown(rating));
        Assert.False(rating.Loader!.ActiveSelf);
        Assert.True(rating.RatingsContainer!.ActiveSelf);
    }

    [Fact]
    public void WithoutSignInTheLoaderStaysSaysWhyAfterAWhileAndTheBackButtonClosesThePanel()
    {
        using var game = new ScreenHarness(refuseSignIn: true);
        var rating = game.Open<RatingMenuLayerUi>(UiLayerTypes.RatingUiLayer);
        game.SettleServices();
        // Half a second at 60 frames a second. The status notice already tells of the failure,
        // while the panel's own caption still says that it is loading.
        game.Step(30);

        Assert.True(rating.Loader!.ActiveInHierarchy);
        Assert.False(rating.RatingsContainer!.ActiveSelf);
        var caption = rating.LoadingText.GetComponent<TextLabel>()!;
        Assert.Equal("Loading…", caption.Text);
        Assert.Equal(game.Localization.GetLocalizedString("Status.LeaderboardOffline", game.Settings.Language), StatusNoticeTests.Shown(game));

        // SlowLoad is in seconds and is turned into frames here. Together with the 30 frames
        // already run this passes the limit, after which the caption gives the reason and the
        // loader stays.
        game.Step((int)(RatingMenuLayerUi.SlowLoad * 60f));
        Assert.StartsWith("The leaderboard is offline: signing in to the game services failed.", caption.Text);
        Assert.True(rating.Loader.ActiveInHierarchy);

        game.Tap(rating.BackButton!);
        game.Step(2);
        Assert.Empty(game.OpenTypes());
        Assert.False(rating.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false, SystemLanguage.English, "Leaderboard of this computer")]
    [InlineData(true, SystemLanguage.English, "Online leaderboard")]
    [InlineData(false, SystemLanguage.Russian, "Рейтинг этого компьютера")]
    [InlineData(true, SystemLanguage.Russian, "Онлайн-рейтинг")]
    public void TheCaptionNamesTheBoardShown(bool online, SystemLanguage language, string caption)
    {
        using var game = new ScreenHarness(language: language);
        // The services are swapped before the panel opens, since it picks its caption from them.
        // For the local board scope is null, which a using declaration accepts and skips at the
        // end.
        using var scope = online ? GameServices.Use(new SharedBoard(game.Services)) : null;
        var rating = game.Open<RatingMenuLayerUi>(UiLayerTypes.RatingUiLayer);
        game.SettleServices();

        Assert.Equal(caption, rating.BoardCaption!.GameObject.GetComponent<TextLabel>()!.Text);
    }

    /// <summary>
    /// A row counts as used when its name label is active. The order of the panel's rows is kept,
    /// so the first entry is the top row.
    /// </summary>
    private static List<(TextLabel PlaceNick, TextLabel Score)> Shown(RatingMenuLayerUi rating) =>
        rating.RatingMenuItems
            .Where(r => r.PlaceNickText!.GameObject.ActiveSelf)
            .Select(r => (r.PlaceNickText!, r.ScoreText!))
            .ToList();
}

/// <summary>This computer's services presented as a board shared online, as a server's client presents its own.</summary>
internal sealed class SharedBoard(IGameServicesClient local) : IGameServicesClient
{
    /// <summary>
    /// The one answer that is not passed on to the wrapped client. Sign-in, scores and users stay
    /// those of the local services, so a different caption can come only from this flag.
    /// </summary>
    public bool IsOnline => true;

    public bool IsSignedIn => local.IsSignedIn;

    public string? LocalUserId => local.LocalUserId;

    public void Authenticate(Action<bool> callback) => local.Authenticate(callback);

    public void AuthenticateSilently(Action<bool> callback) => local.AuthenticateSilently(callback);

    public void ReportScore(long value, string leaderboardId, Action<bool> callback) => local.ReportScore(value, leaderboardId, callback);

    public void LoadPlayerCentredScores(string leaderboardId, int rowCount, Action<LeaderboardScorePage> callback) => local.LoadPlayerCentredScores(leaderboardId, rowCount, callback);

    public void LoadUsers(IReadOnlyList<string> userIds, Action<UserProfile[]> callback) => local.LoadUsers(userIds, callback);

    public void OpenSavedGame(string name, Action<SavedGameRequestStatus, SavedGameMetadata?> callback) => local.OpenSavedGame(name, callback);

    public void ReadSavedGameData(SavedGameMetadata? game, Action<SavedGameRequestStatus, byte[]> callback) => local.ReadSavedGameData(game, callback);

    public void CommitSavedGame(SavedGameMetadata game, TimeSpan totalPlayedTime, byte[] data, Action<SavedGameRequestStatus, SavedGameMetadata?> callback) =>
        local.CommitSavedGame(game, totalPlayedTime, data, callback);
}

using System.Globalization;
using Assets.Scripts.Components.Ui;
using Assets.Scripts.Constants;
using Assets.Scripts.Scene.Screens;
using Quelvar.Platform.Ui;

namespace Quelvar.Fawnstep.Tests.Screens;

public class RatingScreenTests
{
    [Fact]
    public void WithFewerScoresThanRowsTheRestIsBlankAndThePlayersRowHasItsColour()
    {
        using var game = new ScreenHarness();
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
        Assert.All(rating.RatingMenuItems.Skip(3), row => Assert.False(row.PlaceNickText!.GameObject.ActiveSelf || row.ScoreText!.GameObject.ActiveSelf));

        // A name is shown as it is: its markup is never drawn as a sprite.
        Assert.DoesNotContain(rating.RatingMenuItems[2].PlaceNickText!.GetLayout().Runs, r => r.Kind == TextRunKind.Sprite);
    }

    [Fact]
    public void WithMoreScoresThanRowsThePageAroundThePlayerFillsEveryRow()
    {
        using var game = new ScreenHarness();
        var others = Enumerable.Range(1, 14).Select(i => ($"Player {i:00}", 1_000_000L + i * 1000)).ToArray();
        game.SeedLeaderboard(own: 1_007_500, others);
        var rating = game.Open<RatingMenuLayerUi>(UiLayerTypes.RatingUiLayer);
        game.SettleServices();

        var rows = Shown(rating);
        Assert.Equal(RatingScreenBuilder.RowCount, rows.Count);
        var ranks = rows.Select(r => int.Parse(r.PlaceNick.Text.Split('.')[0], CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(Enumerable.Range(ranks[0], rows.Count), ranks);
        var own = Assert.Single(rows, r => r.PlaceNick.Text.EndsWith(". Tester", StringComparison.Ordinal));
        Assert.Equal(("8. Tester", "1007500", ScreenStyle.Gold), (own.PlaceNick.Text, own.Score.Text, own.Score.Color));
        Assert.All(rows.Where(r => r != own), r => Assert.Equal(ScreenStyle.TextPrimary, r.Score.Color));
    }

    [Fact]
    public void AnEmptyLeaderboardEndsTheLoadingWithBlankRows()
    {
        using var game = new ScreenHarness();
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
        game.Step(30);

        Assert.True(rating.Loader!.ActiveInHierarchy);
        Assert.False(rating.RatingsContainer!.ActiveSelf);
        var caption = rating.LoadingText.GetComponent<TextLabel>()!;
        Assert.Equal("Loading…", caption.Text);
        Assert.Equal(game.Localization.GetLocalizedString("Status.LeaderboardOffline", game.Settings.Language), StatusNoticeTests.Shown(game));

        game.Step((int)(RatingMenuLayerUi.SlowLoad * 60f));
        Assert.StartsWith("The leaderboard is offline: signing in to the game services failed.", caption.Text);
        Assert.True(rating.Loader.ActiveInHierarchy);

        game.Tap(rating.BackButton!);
        game.Step(2);
        Assert.Empty(game.OpenTypes());
        Assert.False(rating.GameObject.ActiveSelf);
    }

    private static List<(TextLabel PlaceNick, TextLabel Score)> Shown(RatingMenuLayerUi rating) =>
        rating.RatingMenuItems
            .Where(r => r.PlaceNickText!.GameObject.ActiveSelf)
            .Select(r => (r.PlaceNickText!, r.ScoreText!))
            .ToList();
}

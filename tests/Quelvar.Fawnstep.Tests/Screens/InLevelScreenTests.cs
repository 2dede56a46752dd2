/*
 * Plays the screens around a run in a simulated game: the pause menu, which also serves as the
 * start screen, the score display, and the offer to continue. Each test builds its own
 * ScreenHarness, opens a layer, acts on it with taps or the back key, and compares the logged
 * messages, the open layers and the active flags of objects. Messages.Take hands over the log and
 * empties it, so a test calls it once to drop what opening logged and again to read what an action
 * caused. Layers need frames to settle, hence the Step calls before many checks.
 */
using Assets.Scripts.Components.Ui;
using Assets.Scripts.Constants;
using Assets.Scripts.Models;
using Assets.Scripts.Models.Messages;
using Quelvar.Platform.Rendering;

namespace Quelvar.Fawnstep.Tests.Screens;

public class InLevelScreenTests
{
    /// <summary>
    /// The two buttons differ in who closes the layer: start logs its own Close PauseMenu, while
    /// home logs GoToMainMenu alone. The menu is therefore opened a second time, because the first
    /// tap has closed it.
    /// </summary>
    [Fact]
    public void TheStartScreenStartsThenClosesItselfAndItsHomeButtonGoesHome()
    {
        using var game = new ScreenHarness();
        var pause = game.Open<PauseMenuLayerUi>(UiLayerTypes.PauseMenu);
        game.Messages.Take();

        game.Tap(pause.StartButtonButton!);
        Assert.Equal(["InitialPlayClicked", "Close PauseMenu"], game.Messages.Take());
        game.Step(2);
        Assert.Empty(game.OpenTypes());
        Assert.False(pause.GameObject.ActiveSelf);

        game.Open<PauseMenuLayerUi>(UiLayerTypes.PauseMenu);
        game.Messages.Take();
        game.Tap(pause.HomeButton!);
        Assert.Equal(["GoToMainMenu"], game.Messages.Take());
    }

    [Fact]
    public void TheResultScreenOverTheLevelLeavesNoScoreShowingThrough()
    {
        using var game = new ScreenHarness();
        var score = game.Screens.LevelUi.Score!;
        game.Open<LevelUiLayer>(UiLayerTypes.LevelUiLayer);
        // ActiveInHierarchy also needs the parents to be active, so this proves the score is
        // really visible before the result screen covers it.
        Assert.True(score.ActiveInHierarchy);

        // A second fall opens the result over the display without closing it.
        game.Open<ResultMenuLayerUi>(UiLayerTypes.LevelResultUiLayer);
        game.Step(2);

        Assert.Equal([UiLayerTypes.LevelUiLayer, UiLayerTypes.LevelResultUiLayer], game.OpenTypes());
        // The display layer is still open underneath, so an inactive parent cannot be what hides
        // the score. ActiveSelf proves that the score object itself was switched off.
        Assert.False(score.ActiveSelf);
    }

    [Fact]
    public void TheDisplayShowsTheScoreWithItselfAndTurnsTheBackKeyIntoAPause()
    {
        using var game = new ScreenHarness();
        var hud = game.Screens.LevelUi;
        var score = hud.Score!;
        Assert.False(score.ActiveSelf);
        Assert.Equal("0", score.GetComponent<Text3D>()!.Text);

        game.Open<LevelUiLayer>(UiLayerTypes.LevelUiLayer);
        Assert.True(score.ActiveInHierarchy);
        game.Hub.Send(new ScoreChangedMessage(17));
        Assert.Equal("17", score.GetComponent<Text3D>()!.Text);
        game.Messages.Take();

        game.PressBack();
        // The list comparison fixes the order as well: the level is paused before the menu opens
        // over it.
        Assert.Equal(["PauseLevel", "Open PauseMenu"], game.Messages.Take());
        game.Step(2);
        Assert.Equal([UiLayerTypes.LevelUiLayer, UiLayerTypes.PauseMenu], game.OpenTypes());
        Assert.True(hud.GameObject.ActiveSelf);
        // The 3D score would show through the screen drawn over the level and poke out above its title.
        Assert.False(score.ActiveSelf);

        // Opened by the pause it says so, and the back key goes on playing as its start button does.
        var pause = game.Screens.Pause;
        Assert.Equal("Paused", pause.Title.GetComponent<Quelvar.Platform.Ui.TextLabel>()!.Text);
        game.PressBack();
        Assert.Equal(["InitialPlayClicked", "Close PauseMenu"], game.Messages.Take());
        game.Step(2);
        Assert.Equal([UiLayerTypes.LevelUiLayer], game.OpenTypes());
        Assert.True(score.ActiveInHierarchy);

        // As the start of a run it says "Get ready", and the back key is taken with nothing changed.
        game.Open<PauseMenuLayerUi>(UiLayerTypes.PauseMenu);
        Assert.Equal("Get ready", pause.Title.GetComponent<Quelvar.Platform.Ui.TextLabel>()!.Text);
        game.Messages.Take();
        game.PressBack();
        Assert.Empty(game.Messages.Take());
        Assert.Equal([UiLayerTypes.LevelUiLayer, UiLayerTypes.PauseMenu], game.OpenTypes());

        // The display closes here while the start screen is still on top. The score was already
        // off under that screen and must not come back when the layer below goes away.
        game.Hub.Send(new CloseUiLayerMessage(UiLayerTypes.LevelUiLayer));
        game.Step(2);
        Assert.False(score.ActiveSelf);
        Assert.False(hud.GameObject.ActiveSelf);
        // A score sent while the display is closed must still reach the label, otherwise the next
        // run would open showing the old 17.
        game.Hub.Send(new ScoreChangedMessage(0));
        Assert.Equal("0", score.GetComponent<Text3D>()!.Text);
    }

    [Fact]
    public void TheContinueOfferCountsDownThreeTwoOneZeroThenOffersToDecline()
    {
        using var game = new ScreenHarness();
        game.GameState.GemsCount = 42;
        game.LevelState.Score = 310;
        // Opened through Layers because this opening passes an argument, which the offer must keep
        // in Argument. The gem count and score are set beforehand, as the offer is expected to
        // show them once it has opened.
        var offer = (ContinueLayerUi)game.Layers.Open(UiLayerTypes.ContinueUiLayer, new DeathUiLayerArguments());
        game.Step(2);
        Assert.Equal("3", offer.CountDownText!.Text);
        Assert.Equal("42", offer.GemsCountText!.Text);
        Assert.Equal("310", offer.ScoreText!.Text);
        Assert.IsType<DeathUiLayerArguments>(offer.Argument);

        var shown = new List<string>();
        var frames = 0;
        // The decline button appearing ends the loop. The limit of 400 frames keeps a countdown
        // that never finishes from hanging the test; the range check on frames then fails instead.
        while (!offer.NoThanksButton!.GameObject.ActiveSelf && frames < 400)
        {
            Assert.True(offer.CountdownTextContainer!.ActiveSelf);
            var text = offer.CountDownText.Text;
            // A text is added when it differs from the last one added, so about 180 frames shrink
            // to four entries. A countdown that jumped back, such as 3, 2, 3, would still show up
            // as an extra entry.
            if (shown.Count == 0 || shown[^1] != text) shown.Add(text);
            game.Step();
            frames++;
        }

        Assert.Equal(["3", "2", "1", "0"], shown);
        // Three seconds at 60 frames a second make 180 frames, with two frames of tolerance on
        // either side.
        Assert.InRange(frames, 178, 182);
        Assert.False(offer.CountdownTextContainer!.ActiveSelf);
        Assert.True(offer.NoThanksButton.GameObject.ActiveInHierarchy);

        game.Messages.Take();
        game.Tap(offer.NoThanksButton);
        // The result opens before the offer closes, and the scores are submitted last, so the
        // result screen is opened before the new score is recorded.
        Assert.Equal(["Open LevelResultUiLayer", "Close ContinueUiLayer", "SubmitScores"], game.Messages.Take());
    }

    [Fact]
    public void ContinuingIsPossibleAtOnceAndEveryOpeningStartsTheCountdownAgain()
    {
        using var game = new ScreenHarness();
        var offer = game.Open<ContinueLayerUi>(UiLayerTypes.ContinueUiLayer);
        game.Messages.Take();
        game.Tap(offer.ContinueButton!);
        Assert.Equal(["ContinueIsUsed"], game.Messages.Take());
        Assert.False(offer.NoThanksButton!.GameObject.ActiveSelf);

        // Half a second more than the three-second countdown, so the decline button is surely out
        // before the layer is closed. That leaves the finished state which the reopening has to
        // clear.
        game.Driver.RunFor(3.5f);
        Assert.True(offer.NoThanksButton.GameObject.ActiveSelf);
        game.Hub.Send(new CloseUiLayerMessage(UiLayerTypes.ContinueUiLayer));
        game.Step(2);

        // Reopened, the finished countdown of the last offer never shows its decline button.
        game.Layers.Open(UiLayerTypes.ContinueUiLayer);
        // Checked before each step, starting with the moment of reopening, so a decline button
        // left over for a single frame would be caught.
        for (var frame = 0; frame < 4; frame++)
        {
            Assert.False(offer.NoThanksButton.GameObject.ActiveInHierarchy);
            game.Step();
        }

        Assert.Equal("3", offer.CountDownText!.Text);
        Assert.True(offer.CountdownTextContainer!.ActiveInHierarchy);
    }

    [Fact]
    public void TheBackKeyDeclinesTheOfferOnlyOnceTheDeclineIsOnOffer()
    {
        using var game = new ScreenHarness();
        var offer = game.Open<ContinueLayerUi>(UiLayerTypes.ContinueUiLayer);
        game.Messages.Take();
        game.PressBack();
        // The key does nothing while the countdown runs: no message is logged and the offer stays
        // open, so a hasty press cannot throw away the chance to continue.
        Assert.Empty(game.Messages.Take());
        Assert.Equal([UiLayerTypes.ContinueUiLayer], game.OpenTypes());

        game.Driver.RunFor(3.2f);
        Assert.True(offer.NoThanksButton.GameObject.ActiveSelf);
        game.PressBack();
        Assert.Equal(["Open LevelResultUiLayer", "Close ContinueUiLayer", "SubmitScores"], game.Messages.Take());
    }
}

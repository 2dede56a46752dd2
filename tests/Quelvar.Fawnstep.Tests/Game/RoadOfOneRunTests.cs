/*
 * Plays runs on a GameHost by tapping buttons and stepping frames, then checks message order,
 * scores, stored totals and the stack of open layers. Each test makes its own host and calls
 * StartUp before it touches a screen. StartFirstTrack then leads from the menu into play, Steer
 * keeps the ball on its tiles, and StepUntil with IsTop waits, within a time limit, for a layer to
 * come up. Game state is read through the static DiContainer, so the tests resolve LevelState
 * again at each reading instead of holding on to one.
 */
using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Scripts.Components.Ui;
using Assets.Scripts.Constants;
using Assets.Scripts.Managers;
using Assets.Scripts.Models;
using Assets.Scripts.Models.Messages;
using Quelvar.Fawnstep.Testing;

namespace Quelvar.Fawnstep.Tests.Game;

/// <summary>Whole runs through the real composition root, the screens and the touch input.</summary>
public class RoadOfOneRunTests
{
    // The messages that make up the road of a run; the per-tile ones are counted separately.
    private static readonly HashSet<Type> Road = new()
    {
        typeof(PlayTrackMessage), typeof(ChangeCameraMessage), typeof(CloseAllUiLayersMessage), typeof(OpenUiLayerMessage),
        typeof(CloseUiLayerMessage), typeof(InitialPlayClickedMessage), typeof(ResumeLevelMessage), typeof(StopLevelMessage),
        typeof(PlayerDieMessage), typeof(PlayAudioMessage), typeof(SubmitScoresMessage), typeof(GoToMainMenuMessage),
        typeof(ContinueIsUsedMessage), typeof(PauseLevelMessage),
    };

    /// <summary>
    /// The ball is left unsteered so that it falls by itself; declining the continue then leads
    /// straight to the result.
    /// </summary>
    [Fact]
    public void ARunGoesFromTheMenuThroughTheContinueOfferToTheResultAndBack()
    {
        using var host = new GameHost();
        host.StartUp();
        // The log starts after StartUp, which keeps the start's own messages out of the expected
        // list, and before the first tap, so that PlayTrack is in it.
        var log = new MessageLog(host.Hub);

        StartFirstTrack(host);
        host.StepUntil(() => IsTop(UiLayerTypes.ContinueUiLayer), 60f, "the unsteered ball never fell");
        host.Driver.RunFor(3.2f);
        host.Tap(host.Game.Screens.Continue.NoThanksButton!);
        host.StepUntil(() => IsTop(UiLayerTypes.LevelResultUiLayer), 2f, "the result screen did not open");
        host.Tap(host.Game.Screens.Result.HomeButton!);
        host.Driver.RunFor(0.6f);

        // As a late subscriber sees them: a message sent from a handler arrives before the one that caused it.
        Assert.Equal(new[]
        {
            "ChangeCamera", "PlayTrack", "CloseAll forced", "Open PauseMenu",
            "Open LevelUiLayer", "ResumeLevel", "InitialPlayClicked", "Close PauseMenu",
            "StopLevel", "PlayAudio", "Close LevelUiLayer", "Open ContinueUiLayer", "PlayerDie",
            "Open LevelResultUiLayer", "Close ContinueUiLayer", "SubmitScores",
            "ChangeCamera", "GoToMainMenu", "CloseAll forced", "Open MainMenuLayer",
        }, log.Describe(filter: m => Road.Contains(m.GetType())));
        Assert.True(IsTop(UiLayerTypes.MainMenuLayer));
        var state = DiContainer.Resolve<GameState>();
        // Each hit tile is worth one point and a new host's total starts at zero, so after a
        // single run the two agree. The hits are missing from Road, but that filter narrows
        // Describe alone, not Count.
        Assert.Equal(log.Count<TileHittedMessage>(), state.TotalScore);
    }

    [Fact]
    public void PauseStopsTheWorldAndTheStartButtonResumesIt()
    {
        using var host = new GameHost();
        host.StartUp();
        StartFirstTrack(host, steer: true, seconds: 2f);
        // Created with the run already going, so the list below begins at the pause and not at the
        // track's start.
        var log = new MessageLog(host.Hub);

        host.Input.PressBack();
        host.Driver.Step(3);
        Assert.True(IsTop(UiLayerTypes.PauseMenu));
        var score = DiContainer.Resolve<LevelState>().Score;
        // Two seconds of frames would bring new hits if the tiles still moved, so an unchanged
        // score shows that the world stands still.
        host.Driver.RunFor(2f);
        Assert.Equal(score, DiContainer.Resolve<LevelState>().Score);

        host.Tap(host.Game.Screens.Pause.StartButtonButton!);
        // Steering has to go on after the resume: a fall would add its own StopLevel and PlayerDie
        // to the log, and the score could not be relied on to grow.
        Steer(host, 2f);

        // The first three messages come from the back press, the last four from the start button.
        // Pausing does not close LevelUiLayer, yet resuming sends an open for it again.
        Assert.Equal(new[] { "StopLevel", "PauseLevel", "Open PauseMenu", "Open LevelUiLayer", "ResumeLevel", "InitialPlayClicked", "Close PauseMenu" },
            log.Describe(filter: m => Road.Contains(m.GetType())));
        Assert.True(DiContainer.Resolve<LevelState>().Score > score);
    }

    [Fact]
    public void AContinueThenASecondDeathEndsTheRunAndRestartGivesAFreshOne()
    {
        using var host = new GameHost();
        host.StartUp();
        StartFirstTrack(host);
        host.StepUntil(() => IsTop(UiLayerTypes.ContinueUiLayer), 60f, "the unsteered ball never fell");
        // Kept from before the continue, to show below that the points of the first half are not
        // lost.
        var firstScore = DiContainer.Resolve<LevelState>().Score;
        host.Driver.RunFor(0.5f);
        host.Tap(host.Game.Screens.Continue.ContinueButton!);
        host.StepUntil(() => IsTop(UiLayerTypes.PauseMenu), 2f, "the start screen did not come back after the continue");
        Assert.True(DiContainer.Resolve<LevelState>().ContinueIsUsed);

        host.Tap(host.Game.Screens.Pause.StartButtonButton!);
        // With the continue used up, this fall must lead to the result without a second offer; a
        // new offer would stay on top and the wait would run out.
        host.StepUntil(() => IsTop(UiLayerTypes.LevelResultUiLayer), 60f, "the second fall did not end the run");
        var track = DiContainer.Resolve<LevelState>().Track;
        var total = DiContainer.Resolve<GameState>().TotalScore;
        // The score runs on across the continue and the total began at zero, so the score of both
        // halves is the whole total. If the first half were also added by itself at the first
        // fall, the total would be too high.
        Assert.Equal(DiContainer.Resolve<LevelState>().Score, total);
        // Equality is allowed because the second half may end before another tile is hit.
        Assert.True(total >= firstScore);

        host.Driver.RunFor(1.5f);
        host.Tap(host.Game.Screens.Result.RestartButton!);
        host.StepUntil(() => IsTop(UiLayerTypes.PauseMenu), 2f, "restart did not open the start screen");
        var fresh = DiContainer.Resolve<LevelState>();
        // Restart has to keep the very same track object while the score and the used continue go
        // back to their starting values.
        Assert.Same(track, fresh.Track);
        Assert.Equal(0, fresh.Score);
        Assert.False(fresh.ContinueIsUsed);
    }

    [Fact]
    public void TotalsAndCrystalsSurviveANewHostOnTheSameDataFolder()
    {
        var folder = Directory.CreateTempSubdirectory("fawnstep-persist-").FullName;
        try
        {
            long total;
            int gems;
            // This block disposes the first host before the second opens the same folder, so the
            // values are compared across a full shutdown. The two results are declared outside it
            // to outlive that host.
            using (var first = new GameHost(folder))
            {
                first.StartUp();
                // Steering stops after 25 seconds; from then on nobody moves the ball, and the
                // wait below relies on it falling.
                StartFirstTrack(first, steer: true, seconds: 25f);
                first.StepUntil(() => IsTop(UiLayerTypes.ContinueUiLayer), 60f, "the unsteered ball never fell");
                first.Driver.RunFor(3.2f);
                first.Tap(first.Game.Screens.Continue.NoThanksButton!);
                first.Driver.RunFor(1f);
                total = DiContainer.Resolve<GameState>().TotalScore;
                gems = DiContainer.Resolve<GameState>().GemsCount;
                // Guards the comparison further down: with a total of zero, a second host that
                // loaded nothing would pass as well.
                Assert.True(total > 10, $"the steered run scored only {total}");
            }

            // Its scope is the try block, so this host is disposed before the finally block
            // deletes the folder it works on.
            using var second = new GameHost(folder);
            second.StartUp();
            Assert.Equal(total, DiContainer.Resolve<GameState>().TotalScore);
            Assert.Equal(gems, DiContainer.Resolve<GameState>().GemsCount);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// With 0 both messages go out before a frame has run; 1, 20 and 40 put the second one ever
    /// later into what the first has set going.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(20)]
    [InlineData(40)]
    public void ASecondPlayOfTheSameTrackLeavesOneVisibleStartScreen(int framesBetween)
    {
        using var host = new GameHost();
        host.StartUp();
        var id = host.Game.Screens.MainMenu.GameObject.GetComponentsInChildren<TrackMenuItem>().First().Track!.Id;

        // A double click, or a key held through a long frame that repeats into a second press.
        host.Hub.Send(new PlayTrackMessage(id));
        // The messages go straight to the hub, so the second one arrives even where a covered or
        // disabled play button would have swallowed the press.
        host.Driver.Step(framesBetween);
        host.Hub.Send(new PlayTrackMessage(id));
        host.Driver.RunFor(1.5f);

        var layers = DiContainer.Resolve<UiLayersManager>().OpenedLayers;
        // Comparing the whole list catches a second start screen as well as a missing one. A layer
        // can be listed and still be hidden, hence the separate check of its object, and the tap
        // that follows proves the button works.
        Assert.Equal(new[] { UiLayerTypes.PauseMenu }, layers.Select(l => l.UiLayerType));
        Assert.True(layers[0].GameObject.ActiveInHierarchy, "the start screen is listed but hidden");
        host.Tap(host.Game.Screens.Pause.StartButtonButton!);
        host.StepUntil(() => IsTop(UiLayerTypes.LevelUiLayer), 2f, "the start button did not start the run");
    }

    private static bool IsTop(UiLayerTypes type)
    {
        // The last entry is the top one: with LevelUiLayer and then PauseMenu open, only PauseMenu
        // counts. The count is checked first because indexing an empty list from its end would
        // throw.
        var layers = DiContainer.Resolve<UiLayersManager>().OpenedLayers;
        return layers.Count > 0 && layers[^1].UiLayerType == type;
    }

    /// <summary>Taps the first track's play button, then the start button, and plays (steering or not) for a while.</summary>
    private static void StartFirstTrack(GameHost host, bool steer = false, float seconds = 0f)
    {
        var row = host.Game.Screens.MainMenu.GameObject.GetComponentsInChildren<TrackMenuItem>().First();
        host.Tap(row.PlayButtonComponent!);
        host.StepUntil(() => IsTop(UiLayerTypes.PauseMenu), 2f, "the start screen did not open");
        host.Driver.RunFor(0.5f);
        host.Tap(host.Game.Screens.Pause.StartButtonButton!);
        // The seconds matter only together with steer; without it the method returns right after
        // the tap, and the caller decides how long to play.
        if (steer) Steer(host, seconds);
    }

    /// <summary>Puts the ball over the tile it will land on next, as a good player's drag would (the buttons are pressed through touches; steering itself is tested with drags in the level tests).</summary>
    private static void Steer(GameHost host, float seconds)
    {
        var jump = DiContainer.Resolve<Assets.Scripts.Systems.PlayerJumpSystem>();
        var player = host.Game.Scene.Player;
        // The cast drops a part of a frame, and zero seconds step no frame at all.
        for (var i = 0; i < (int)(seconds / GameHost.Frame); i++)
        {
            // The target is looked up again on each frame because it changes as tiles are passed.
            // Without a target, or with the player inactive, the frame still runs but the ball is
            // left alone.
            if (jump.NextTile is { } target && player.GameObject.ActiveSelf)
            {
                var local = player.Transform.LocalPosition;
                // Only X is replaced, so the height that the jump has given the ball is kept. It
                // is set before the step so that the coming frame already finds the ball above its
                // target.
                player.Transform.LocalPosition = local with { X = target.Transform.Position.X };
            }

            host.Driver.Step();
        }
    }
}

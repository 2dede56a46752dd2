using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Systems;
using Assets.Scripts.Components.Ui;
using Assets.Scripts.Constants;
using Assets.Scripts.Models;
using Quelvar.Platform.Input;
using Quelvar.Platform.Ui;
using static Quelvar.Fawnstep.Tests.Game.FocusRoad;
using App = Quelvar.Platform.Application.Application;

namespace Quelvar.Fawnstep.Tests.Game;

/// <summary>The whole road of a run through the real composition root with a scripted gamepad and nothing else.</summary>
public class GamepadRoadTests
{
    [Fact]
    public void AGamepadAloneGoesFromTheMenuThroughPauseContinueAndResultToSettingsAndTheExit()
    {
        using var host = new GameHost();
        host.StartUp();
        var screens = host.Game.Screens;
        // The menu's focus starts on the first track's play button: A plays it.
        var firstRow = screens.MainMenu.GameObject.GetComponentsInChildren<TrackMenuItem>().First();
        Assert.Same(firstRow.PlayButtonComponent, Focused);
        Press(host, PadButton.A);
        host.StepUntil(() => IsTop(UiLayerTypes.PauseMenu), 2f, "A on the play button did not open the start screen");
        host.Driver.RunFor(0.5f);
        Assert.Same(screens.Pause.StartButtonButton, Focused);
        Assert.Equal("Get ready", Text(screens.Pause.Title));
        Assert.Equal("Steer with the left stick or the D-pad. A to play", Text(screens.Pause.Hint));

        Press(host, PadButton.A);
        Assert.True(IsTop(UiLayerTypes.LevelUiLayer));
        host.Input.MoveStick(new System.Numerics.Vector2(0.8f, 0f));
        host.Driver.Step(12);
        Assert.True(host.Game.Scene.Player.Transform.LocalPosition.X > 0f, "the stick did not steer");
        host.Input.MoveStick(System.Numerics.Vector2.Zero);

        // B pauses, the screen says so, and A on its start button goes on.
        Press(host, PadButton.B);
        Assert.True(IsTop(UiLayerTypes.PauseMenu));
        Assert.Equal("Paused", Text(screens.Pause.Title));
        var score = DiContainer.Resolve<LevelState>().Score;
        host.Driver.RunFor(1f);
        Assert.Equal(score, DiContainer.Resolve<LevelState>().Score);
        Press(host, PadButton.A);
        Assert.True(IsTop(UiLayerTypes.LevelUiLayer));

        // The unsteered ball falls; A takes the continue, A starts again, the second fall ends the run.
        host.StepUntil(() => IsTop(UiLayerTypes.ContinueUiLayer), 60f, "the unsteered ball never fell");
        host.Driver.Step(2);
        Assert.Same(screens.Continue.ContinueButton, Focused);
        Press(host, PadButton.A);
        host.StepUntil(() => IsTop(UiLayerTypes.PauseMenu), 2f, "the continue did not bring the start screen back");
        host.Driver.RunFor(0.5f);
        Assert.Equal("Get ready", Text(screens.Pause.Title));
        Press(host, PadButton.A);
        host.StepUntil(() => IsTop(UiLayerTypes.LevelResultUiLayer), 60f, "the second fall did not end the run");

        // Home from the result screen, then the settings: the D-pad moves a level, B closes the panel.
        host.Driver.RunFor(0.5f);
        MoveTo(screens.Result.HomeButton, Move(host));
        Press(host, PadButton.A);
        host.StepUntil(() => IsTop(UiLayerTypes.MainMenuLayer), 2f, "home did not open the main menu");
        MoveTo(screens.MainMenu.MenuButton, Move(host));
        Press(host, PadButton.A);
        host.StepUntil(() => IsTop(UiLayerTypes.SettingsUiLayer), 1f, "the settings did not open");
        MoveTo(screens.Settings.MusicSlider, Move(host));
        Press(host, PadButton.DPadLeft);
        Assert.Equal(0.9f, host.Game.Scene.ResourcesContext.AudioSubContext.MusicGroup.Volume, 3);
        Press(host, PadButton.B);
        Assert.True(IsTop(UiLayerTypes.MainMenuLayer));

        // B on the menu asks before leaving; the focus starts on staying, so it takes a move to quit.
        Press(host, PadButton.B);
        host.StepUntil(() => IsTop(UiLayerTypes.ExitUiLayer), 1f, "B on the menu did not ask to leave");
        host.Driver.Step(2);
        Assert.Same(screens.Exit.NoButton, Focused);
        MoveTo(screens.Exit.YesButton, Move(host));
        Assert.False(App.IsQuitRequested);
        Press(host, PadButton.A);
        Assert.True(App.IsQuitRequested);
    }

    private static void Press(GameHost host, PadButton button)
    {
        host.Input.TapPadButton(button);
        host.Driver.Step(4);
    }

    private static Action<NavigationDirection> Move(GameHost host) => direction => Press(host, direction switch
    {
        NavigationDirection.Up => PadButton.DPadUp,
        NavigationDirection.Down => PadButton.DPadDown,
        NavigationDirection.Left => PadButton.DPadLeft,
        _ => PadButton.DPadRight,
    });

    private static string Text(Quelvar.Platform.Scene.Component localized) => localized.GetComponent<TextLabel>()!.Text;
}

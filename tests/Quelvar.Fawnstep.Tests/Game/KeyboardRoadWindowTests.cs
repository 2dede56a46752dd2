using Assets.Common.Scripts.Systems;
using Assets.Scripts.Components.Ui;
using Assets.Scripts.Constants;
using Quelvar.Platform.Raylib.Input;
using Quelvar.Platform.Ui;
using Quelvar.Fawnstep.Tests.Level;
using Quelvar.Testing;
using static Quelvar.Fawnstep.Tests.Game.FocusRoad;
using App = Quelvar.Platform.Application.Application;

namespace Quelvar.Fawnstep.Tests.Game;

/// <summary>The whole road of a run in the window, by real key presses alone, read through raylib's input.</summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardRoadWindowTests(WindowFixture window)
{
    [SkippableFact]
    public void TheKeyboardAloneGoesFromTheMenuThroughPauseContinueAndResultToSettingsAndTheExit()
    {
        var host = window.RequireHost();
        Skip.If(!XDoTool.IsInstalled, "xdotool is not installed.");
        using var game = new GameHost();
        host.Attach(game.Driver.Engine);
        try
        {
            _ = new RaylibInput(game.Driver.Engine);
            XDoTool.FocusWindow("Fawnstep window tests");
            game.StartUp();
            var screens = game.Game.Screens;

            // Enter plays the first track, whose play button has the focus; Space starts the run.
            Key(game, "Return");
            game.StepUntil(() => IsTop(UiLayerTypes.PauseMenu), 2f, "Enter did not open the start screen");
            game.Driver.RunFor(0.5f);
            Assert.Equal("Steer with the arrow keys or A and D. Enter or Space to play", Text(screens.Pause.Hint));
            Key(game, "space");
            Assert.True(IsTop(UiLayerTypes.LevelUiLayer));

            // Escape pauses and, on the pause, goes on playing.
            Key(game, "Escape");
            Assert.True(IsTop(UiLayerTypes.PauseMenu));
            Assert.Equal("Paused", Text(screens.Pause.Title));
            Key(game, "Escape");
            Assert.True(IsTop(UiLayerTypes.LevelUiLayer));

            // A fall, Enter on the offered continue, Enter to start again, a second fall to the result.
            game.StepUntil(() => IsTop(UiLayerTypes.ContinueUiLayer), 60f, "the unsteered ball never fell");
            game.Driver.Step(2);
            Key(game, "Return");
            game.StepUntil(() => IsTop(UiLayerTypes.PauseMenu), 2f, "the continue did not bring the start screen back");
            game.Driver.RunFor(0.5f);
            Key(game, "Return");
            game.StepUntil(() => IsTop(UiLayerTypes.LevelResultUiLayer), 60f, "the second fall did not end the run");
            game.Driver.RunFor(0.5f);

            // Home by the arrows and Enter, the settings by Tab-free arrows, a level by the right arrow, back by Escape.
            MoveTo(screens.Result.HomeButton, Arrow(game));
            Key(game, "Return");
            game.StepUntil(() => IsTop(UiLayerTypes.MainMenuLayer), 2f, "home did not open the main menu");
            game.Driver.Step(2);
            MoveTo(screens.MainMenu.MenuButton, Arrow(game));
            Key(game, "Return");
            game.StepUntil(() => IsTop(UiLayerTypes.SettingsUiLayer), 1f, "the settings did not open");
            game.Driver.Step(2);
            MoveTo(screens.Settings.EffectsSlider, Arrow(game));
            Key(game, "Left");
            Assert.Equal(0.9f, game.Game.Scene.ResourcesContext.AudioSubContext.EffectsGroup.Volume, 3);
            Key(game, "Escape");
            Assert.True(IsTop(UiLayerTypes.MainMenuLayer));

            // Escape asks before leaving; Tab goes from "no" to the next control, and on to "yes".
            Key(game, "Escape");
            game.Driver.Step(2);
            Assert.True(IsTop(UiLayerTypes.ExitUiLayer));
            for (var i = 0; i < 3 && !ReferenceEquals(Focused, screens.Exit.YesButton); i++) Key(game, "Tab");
            Assert.Same(screens.Exit.YesButton, Focused);
            Key(game, "Return");
            Assert.True(App.IsQuitRequested);
        }
        finally
        {
            host.Detach();
        }
    }

    /// <summary>Holds a key for a few frames, so raylib's sampled key state sees it down, then lets it go.</summary>
    private static void Key(GameHost game, string key)
    {
        XDoTool.Run("keydown", key);
        game.Driver.Step(3);
        XDoTool.Run("keyup", key);
        game.Driver.Step(3);
    }

    private static Action<NavigationDirection> Arrow(GameHost game) => direction => Key(game, direction switch
    {
        NavigationDirection.Up => "Up",
        NavigationDirection.Down => "Down",
        NavigationDirection.Left => "Left",
        _ => "Right",
    });

    private static string Text(Quelvar.Platform.Scene.Component localized) => localized.GetComponent<TextLabel>()!.Text;
}

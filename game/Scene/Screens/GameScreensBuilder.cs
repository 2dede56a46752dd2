using Assets.Scripts.Components.System;
using Quelvar.Platform.Sharing;
using Quelvar.Platform.Ui;

namespace Assets.Scripts.Scene.Screens;

/// <summary>
/// Builds the canvas of the screens, between the level's steering canvas below and the transition
/// canvas above, puts every screen on it and enters them in the resource context's screen catalogue.
/// </summary>
public static class GameScreensBuilder
{
    public const int CanvasSortOrder = 0;

    public static GameScreens Build(ResourcesContextComponent resources, IShareSheet? shareSheet = null)
    {
        var canvas = UiFactory.CreateCanvas("ScreensCanvas", CanvasSortOrder);
        // The level's camera keeps its vertical field of view, so a wide window shows the same level in a centre column
        // with more backdrop beside it; the screens take that column too, rather than stretching across the window.
        canvas.ScaleMode = CanvasScaleMode.Column;
        var root = canvas.RectTransform;
        var screens = new GameScreens(
            canvas,
            MainMenuScreenBuilder.Build(root, resources),
            LevelHudScreenBuilder.Build(root),
            ContinueScreenBuilder.Build(root),
            SettingsScreenBuilder.Build(root),
            RatingScreenBuilder.Build(root),
            ExitScreenBuilder.Build(root),
            PauseScreenBuilder.Build(root),
            ResultScreenBuilder.Build(root, shareSheet),
            StatusNoticesBuilder.Build());

        var catalogue = resources.UiLayersSubContext;
        catalogue.MainMenuLayer = screens.MainMenu;
        catalogue.LevelUiLayer = screens.LevelUi;
        catalogue.DeathUiLayer = screens.Continue;
        catalogue.SettingsUiLayer = screens.Settings;
        catalogue.RatingUiLayer = screens.Rating;
        catalogue.ExitUiLayer = screens.Exit;
        catalogue.PauseUiLayer = screens.Pause;
        catalogue.ResultMenuLayerUi = screens.Result;
        return screens;
    }
}

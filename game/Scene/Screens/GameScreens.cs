using Assets.Scripts.Components.Ui;
using Quelvar.Platform.Ui;

namespace Assets.Scripts.Scene.Screens;

/// <summary>The canvas of the game's screens the eight screens on it and the status notice above them.</summary>
public sealed record GameScreens(
    Canvas Canvas,
    MainMenuLayerUi MainMenu,
    LevelUiLayer LevelUi,
    ContinueLayerUi Continue,
    SettingsMenuLayerUi Settings,
    RatingMenuLayerUi Rating,
    ExitMenuLayerUi Exit,
    PauseMenuLayerUi Pause,
    ResultMenuLayerUi Result,
    StatusNotices Status);

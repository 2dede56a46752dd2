/*
 * Numbers the game's screens explicitly from 1 to 8, so a default value of 0 names none of them.
 */
namespace Assets.Scripts.Constants;

/// <summary>The game's screens.</summary>
public enum UiLayerTypes
{
    MainMenuLayer = 1,
    LevelUiLayer = 2,
    ContinueUiLayer = 3,
    SettingsUiLayer = 4,
    RatingUiLayer = 5,
    ExitUiLayer = 6,
    PauseMenu = 7,
    LevelResultUiLayer = 8,
}

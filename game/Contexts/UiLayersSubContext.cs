using Assets.Scripts.Components.Ui;

namespace Assets.Scripts.Contexts;

/// <summary>The screens of the game, one per layer type, in the order of the layer types 1 to 8.</summary>
public sealed class UiLayersSubContext
{
    public BaseFawnstepLayerUi? MainMenuLayer { get; set; }

    public BaseFawnstepLayerUi? LevelUiLayer { get; set; }

    /// <summary>The continue offer (layer type ContinueUiLayer).</summary>
    public BaseFawnstepLayerUi? DeathUiLayer { get; set; }

    public BaseFawnstepLayerUi? SettingsUiLayer { get; set; }

    public BaseFawnstepLayerUi? RatingUiLayer { get; set; }

    public BaseFawnstepLayerUi? ExitUiLayer { get; set; }

    /// <summary>The start and pause screen (layer type PauseMenu).</summary>
    public BaseFawnstepLayerUi? PauseUiLayer { get; set; }

    /// <summary>The result screen (layer type LevelResultUiLayer).</summary>
    public BaseFawnstepLayerUi? ResultMenuLayerUi { get; set; }
}

using System.Collections;
using Assets.Common.Scripts.Contracts.Systems;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Scripts.Managers;
using Assets.Scripts.Constants;
using Assets.Scripts.Models.Messages;
using Quelvar.Platform.Scene;

namespace Assets.Scripts.Components.Ui;

/// <summary>
/// The level's display while playing: shows the 3D score while it is the top screen and turns the
/// back key into a pause. The score is part of the 3D scene, so a screen drawn over the level
/// (pause, continue, result) would let it show through; it hides while one is open.
/// </summary>
public sealed class LevelUiLayer : BaseFawnstepLayerUi, IBackButtonListener
{
    private UiLayersManager? layers;

    /// <summary>The score display's object in the scene, shown and hidden with this screen.</summary>
    public GameObject? Score { get; set; }

    public override IEnumerator Show()
    {
        Score?.SetActive(IsOnTop());
        yield return base.Show();
    }

    public override IEnumerator Close()
    {
        Score?.SetActive(false);
        yield return base.Close();
    }

    protected override void Update()
    {
        base.Update();
        var onTop = IsOnTop();
        if (Score is { } score && score.ActiveSelf != onTop) score.SetActive(onTop);
    }

    private bool IsOnTop()
    {
        layers ??= DiContainer.IsRegistered<UiLayersManager>() ? DiContainer.Resolve<UiLayersManager>() : null;
        return layers is not { OpenedLayers: { Count: > 0 } opened } || ReferenceEquals(opened[^1], this);
    }

    public bool ProcessBackButton()
    {
        messagingHub?.Send(new PauseLevelMessage());
        messagingHub?.Send(new OpenUiLayerMessage(UiLayerTypes.PauseMenu, PauseMenuLayerUi.Paused));
        return true;
    }
}

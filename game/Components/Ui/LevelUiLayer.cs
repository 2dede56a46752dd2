using System.Collections;
using Assets.Common.Scripts.Contracts.Systems;
using Assets.Scripts.Constants;
using Assets.Scripts.Models.Messages;
using Quelvar.Platform.Scene;

namespace Assets.Scripts.Components.Ui;

/// <summary>The level's display while playing: shows the 3D score with itself and turns the back key into a pause.</summary>
public sealed class LevelUiLayer : BaseFawnstepLayerUi, IBackButtonListener
{
    /// <summary>The score display's object in the scene, shown and hidden with this screen.</summary>
    public GameObject? Score { get; set; }

    public override IEnumerator Show()
    {
        Score?.SetActive(true);
        yield return base.Show();
    }

    public override IEnumerator Close()
    {
        Score?.SetActive(false);
        yield return base.Close();
    }

    public bool ProcessBackButton()
    {
        messagingHub?.Send(new PauseLevelMessage());
        messagingHub?.Send(new OpenUiLayerMessage(UiLayerTypes.PauseMenu, PauseMenuLayerUi.Paused));
        return true;
    }
}

using System.Collections;
using Assets.Common.Scripts.Components.Buttons;
using Assets.Scripts.Constants;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Scripts.Models;
using Assets.Scripts.Models.Messages;
using Quelvar.Platform.Scene;

namespace Assets.Scripts.Components.Ui;

/// <summary>
/// The start and pause screen of a level: start (or go on) playing, or go home. While the level's
/// track is still being decoded or rendered, a loading indicator stands in for the start button.
/// </summary>
public sealed class PauseMenuLayerUi : BaseFawnstepLayerUi
{
    public required SimpleButton HomeButton { get; init; }

    public required SimpleButton StartButtonButton { get; init; }

    public required GameObject Loader { get; init; }

    public override IEnumerator Initialize()
    {
        yield return base.Initialize();
        var hub = messagingHub!;
        HomeButton.Initialize(_ => hub.Send(new GoToMainMenuMessage()));
        StartButtonButton.Initialize(_ =>
        {
            hub.Send(new InitialPlayClickedMessage());
            hub.Send(new CloseUiLayerMessage(UiLayerTypes.PauseMenu));
        });
    }

    protected override void Update()
    {
        var ready = !DiContainer.IsRegistered<LevelState>() || DiContainer.Resolve<LevelState>().Track?.Clip is not { IsLoaded: false };
        if (StartButtonButton.GameObject.ActiveSelf != ready) StartButtonButton.GameObject.SetActive(ready);
        if (Loader.ActiveSelf == ready) Loader.SetActive(!ready);
    }
}

using System.Collections;
using Assets.Common.Scripts.Components.Buttons;
using Assets.Scripts.Constants;
using Assets.Scripts.Models.Messages;

namespace Assets.Scripts.Components.Ui;

/// <summary>The start and pause screen of a level: start (or go on) playing, or go home.</summary>
public sealed class PauseMenuLayerUi : BaseFawnstepLayerUi
{
    public SimpleButton? HomeButton { get; set; }

    public SimpleButton? StartButtonButton { get; set; }

    public override IEnumerator Initialize()
    {
        yield return base.Initialize();
        var hub = messagingHub!;
        Require(HomeButton).Initialize(_ => hub.Send(new GoToMainMenuMessage()));
        Require(StartButtonButton).Initialize(_ =>
        {
            hub.Send(new InitialPlayClickedMessage());
            hub.Send(new CloseUiLayerMessage(UiLayerTypes.PauseMenu));
        });
    }

    private T Require<T>(T? part) where T : class =>
        part ?? throw new InvalidOperationException($"Start screen '{Name}' is missing its {typeof(T).Name}.");
}

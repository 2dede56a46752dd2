using System.Collections;
using Assets.Common.Scripts.Components.Buttons;
using Assets.Scripts.Constants;
using Assets.Scripts.Models.Messages;
using App = Quelvar.Platform.Application.Application;

namespace Assets.Scripts.Components.Ui;

/// <summary>Asks before quitting: yes quits (once the pending writes are done), no and close go back.</summary>
public sealed class ExitMenuLayerUi : BaseFawnstepLayerUi
{
    public SimpleButton? YesButton { get; set; }

    public SimpleButton? NoButton { get; set; }

    public SimpleButton? CloseButton { get; set; }

    public override IEnumerator Initialize()
    {
        yield return base.Initialize();
        var hub = messagingHub!;
        Require(YesButton).Initialize(_ => App.Quit());
        Require(NoButton).Initialize(_ => hub.Send(new CloseUiLayerMessage(UiLayerTypes.ExitUiLayer)));
        Require(CloseButton).Initialize(_ => hub.Send(new CloseUiLayerMessage(UiLayerTypes.ExitUiLayer)));
    }

    private T Require<T>(T? part) where T : class =>
        part ?? throw new InvalidOperationException($"Exit screen '{Name}' is missing its {typeof(T).Name}.");
}

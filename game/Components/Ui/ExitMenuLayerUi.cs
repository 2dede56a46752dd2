using System.Collections;
using Assets.Common.Scripts.Components.Buttons;
using Assets.Scripts.Constants;
using Assets.Scripts.Models.Messages;
using Quelvar.Platform.Scene;
using App = Quelvar.Platform.Application.Application;

namespace Assets.Scripts.Components.Ui;

/// <summary>Asks before quitting: yes quits (once the pending writes are done), no and close go back.</summary>
public sealed class ExitMenuLayerUi : BaseFawnstepLayerUi
{
    public required SimpleButton YesButton { get; init; }

    public required SimpleButton NoButton { get; init; }

    public required SimpleButton CloseButton { get; init; }

    /// <summary>A stray Enter must not quit: the focus starts on staying.</summary>
    public override Component DefaultFocus => NoButton;

    public override IEnumerator Initialize()
    {
        yield return base.Initialize();
        var hub = messagingHub!;
        YesButton.Initialize(_ => App.Quit());
        NoButton.Initialize(_ => hub.Send(new CloseUiLayerMessage(UiLayerTypes.ExitUiLayer)));
        CloseButton.Initialize(_ => hub.Send(new CloseUiLayerMessage(UiLayerTypes.ExitUiLayer)));
    }
}

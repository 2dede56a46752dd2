using System.Collections;
using Assets.Common.Scripts.Components.Buttons;
using Assets.Scripts.Constants;
using Assets.Scripts.Models.Messages;

namespace Assets.Scripts.Components.Ui;

/// <summary>The start and pause screen of a level: start (or go on) playing, or go home.</summary>
public sealed class PauseMenuLayerUi : BaseFawnstepLayerUi
{
    public required SimpleButton HomeButton { get; init; }

    public required SimpleButton StartButtonButton { get; init; }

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
}

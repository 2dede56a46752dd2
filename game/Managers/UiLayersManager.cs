/*
 * Answers two needs of the screen system: finding the screen object for a layer type, and acting
 * on screen requests that arrive through the messaging hub. The constructor passes the message
 * names to the base class and keeps the resources context, and Notify then picks an inherited
 * method by the message's runtime type. GetUiLayerByType reads the catalogue on every call and
 * throws instead of returning null.
 */
using Assets.Common.Scripts.Components.Ui;
using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.Coroutines;
using Assets.Common.Scripts.Managers;
using Assets.Common.Scripts.Messaging;
using Assets.Scripts.Components.System;
using Assets.Scripts.Constants;
using Assets.Scripts.Models.Messages;

namespace Assets.Scripts.Managers;

/// <summary>The game's screen manager: maps each layer type to its screen in the catalogue and turns the four screen messages into opens and closes.</summary>
public sealed class UiLayersManager : BaseUiLayersManager<UiLayerTypes>
{
    /// <summary>
    /// Every name here has a matching case in Notify; a new screen message needs both an entry and
    /// a case.
    /// </summary>
    private static readonly string[] Messages =
    {
        nameof(CloseAllUiLayersMessage),
        nameof(OpenUiLayerMessage),
        nameof(CloseUiLayerMessage),
        nameof(ToggleUiLayerMessage),
    };

    private readonly ResourcesContextComponent resourcesContext;

    public UiLayersManager(ResourcesContextComponent resourcesContext, CoroutineFactory coroutineFactory, MessagingHub messagingHub)
        : base(coroutineFactory, messagingHub, Messages)
    {
        this.resourcesContext = resourcesContext;
    }

    public override BaseLayerUiComponent<UiLayerTypes> GetUiLayerByType(UiLayerTypes uiLayerType)
    {
        var screens = resourcesContext.UiLayersSubContext;
        // Names differ in places: ContinueUiLayer gives DeathUiLayer and PauseMenu gives
        // PauseUiLayer. A new enum member needs its own arm, or it ends in
        // ArgumentOutOfRangeException.
        BaseLayerUiComponent<UiLayerTypes>? layer = uiLayerType switch
        {
            UiLayerTypes.MainMenuLayer => screens.MainMenuLayer,
            UiLayerTypes.LevelUiLayer => screens.LevelUiLayer,
            UiLayerTypes.ContinueUiLayer => screens.DeathUiLayer,
            UiLayerTypes.SettingsUiLayer => screens.SettingsUiLayer,
            UiLayerTypes.RatingUiLayer => screens.RatingUiLayer,
            UiLayerTypes.ExitUiLayer => screens.ExitUiLayer,
            UiLayerTypes.PauseMenu => screens.PauseUiLayer,
            UiLayerTypes.LevelResultUiLayer => screens.ResultMenuLayerUi,
            _ => throw new ArgumentOutOfRangeException(nameof(uiLayerType), uiLayerType, null),
        };
        // Reached with null when the type is mapped but its catalogue slot is empty, so the error
        // names the missing screen.
        return layer ?? throw new InvalidOperationException($"The screen catalogue has no screen for {uiLayerType}.");
    }

    public override void Notify(IHubMessage message)
    {
        // There is no default case, so a message of any other type is ignored.
        switch (message)
        {
            case CloseAllUiLayersMessage closeAll:
                CloseAll(closeAll.Forced);
                break;
            case OpenUiLayerMessage open:
                Open(open.UiLayerType, open.Arguments);
                break;
            case ToggleUiLayerMessage toggle:
                Toggle(toggle.UiLayerType, toggle.Arguments);
                break;
            case CloseUiLayerMessage close:
                CloseByType(close.UiLayerType);
                break;
        }
    }
}

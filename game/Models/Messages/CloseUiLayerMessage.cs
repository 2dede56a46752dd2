using Assets.Common.Scripts.Contracts;
using Assets.Scripts.Constants;

namespace Assets.Scripts.Models.Messages;

/// <summary>Close a screen if it is open.</summary>
public sealed class CloseUiLayerMessage(UiLayerTypes uiLayerType) : IHubMessage
{
    public UiLayerTypes UiLayerType { get; } = uiLayerType;
}

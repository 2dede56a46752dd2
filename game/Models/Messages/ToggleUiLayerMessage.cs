using Assets.Common.Scripts.Contracts;
using Assets.Scripts.Constants;

namespace Assets.Scripts.Models.Messages;

/// <summary>Close a screen if it is open, else open it.</summary>
public sealed class ToggleUiLayerMessage(UiLayerTypes uiLayerType, object? arguments = null) : IHubMessage
{
    public UiLayerTypes UiLayerType { get; } = uiLayerType;

    public object? Arguments { get; } = arguments;
}

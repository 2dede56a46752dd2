/*
 * Carries a layer type and optional arguments, both fixed at construction, which
 * UiLayersManager.Notify hands to Open as they are.
 */
using Assets.Common.Scripts.Contracts;
using Assets.Scripts.Constants;

namespace Assets.Scripts.Models.Messages;

/// <summary>Open a screen.</summary>
public sealed class OpenUiLayerMessage(UiLayerTypes uiLayerType, object? arguments = null) : IHubMessage
{
    public UiLayerTypes UiLayerType { get; } = uiLayerType;

    public object? Arguments { get; } = arguments;
}

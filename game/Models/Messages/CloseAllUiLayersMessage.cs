using Assets.Common.Scripts.Contracts;

namespace Assets.Scripts.Models.Messages;

/// <summary>Close every open screen; forced closes the ones that are not closeable too.</summary>
public sealed class CloseAllUiLayersMessage : IHubMessage
{
    public bool Forced { get; set; }
}

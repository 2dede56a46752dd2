using Assets.Common.Scripts.Contracts;

namespace Assets.Scripts.Models.Messages;

/// <summary>The play button of the start or pause screen was pressed.</summary>
public sealed class InitialPlayClickedMessage : IHubMessage
{
}

using Assets.Common.Scripts.Contracts;

namespace Assets.Scripts.Models.Messages;

/// <summary>The jump target changed to another tile.</summary>
public sealed class NextTileUpdatedMessage : IHubMessage
{
}

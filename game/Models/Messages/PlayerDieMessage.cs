using Assets.Common.Scripts.Contracts;

namespace Assets.Scripts.Models.Messages;

/// <summary>A landing found no tile under the player.</summary>
public sealed class PlayerDieMessage : IHubMessage
{
}

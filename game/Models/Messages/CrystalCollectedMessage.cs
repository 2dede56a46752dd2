using Assets.Common.Scripts.Contracts;

namespace Assets.Scripts.Models.Messages;

/// <summary>A crystal was within reach at a landing.</summary>
public sealed class CrystalCollectedMessage : IHubMessage
{
}

using Assets.Common.Scripts.Contracts;

namespace Assets.Scripts.Models.Messages;

/// <summary>The level world freezes.</summary>
public sealed class StopLevelMessage : IHubMessage
{
}

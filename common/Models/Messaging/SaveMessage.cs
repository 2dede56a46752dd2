using Assets.Common.Scripts.Contracts;

namespace Assets.Common.Scripts.Models.Messaging;

/// <summary>Asks for the game state to be written.</summary>
public sealed class SaveMessage : IHubMessage
{
}

using Assets.Common.Scripts.Contracts;

namespace Assets.Scripts.Models.Messages;

/// <summary>Leave the level for the main menu.</summary>
public sealed class GoToMainMenuMessage : IHubMessage
{
}

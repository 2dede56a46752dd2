using Assets.Common.Scripts.Contracts;

namespace Assets.Scripts.Models.Messages;

/// <summary>The player took the continue offer.</summary>
public sealed class ContinueIsUsedMessage : IHubMessage
{
}

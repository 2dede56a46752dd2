using Assets.Common.Scripts.Contracts;

namespace Assets.Scripts.Models.Messages;

/// <summary>The level world moves again.</summary>
public sealed class ResumeLevelMessage : IHubMessage
{
}

using Assets.Common.Scripts.Contracts;

namespace Assets.Scripts.Models.Messages;

/// <summary>The player paused the run.</summary>
public sealed class PauseLevelMessage : IHubMessage
{
}

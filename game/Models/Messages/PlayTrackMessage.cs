using Assets.Common.Scripts.Contracts;

namespace Assets.Scripts.Models.Messages;

/// <summary>A track's play button was pressed.</summary>
public sealed class PlayTrackMessage(string id) : IHubMessage
{
    public string Id { get; } = id;
}

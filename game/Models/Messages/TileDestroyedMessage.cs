using Assets.Common.Scripts.Contracts;
using Assets.Scripts.Components.Go;

namespace Assets.Scripts.Models.Messages;

/// <summary>A tile left play and goes back to the pool.</summary>
public sealed class TileDestroyedMessage(TileComponent tile) : IHubMessage
{
    public TileComponent Tile { get; } = tile;
}

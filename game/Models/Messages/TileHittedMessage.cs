using Assets.Common.Scripts.Contracts;
using Assets.Scripts.Components.Go;

namespace Assets.Scripts.Models.Messages;

/// <summary>The player landed on a tile for the first time.</summary>
public sealed class TileHittedMessage(TileComponent tile) : IHubMessage
{
    public TileComponent Tile { get; } = tile;
}

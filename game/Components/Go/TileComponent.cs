using Quelvar.Platform.Scene;

namespace Assets.Scripts.Components.Go;

/// <summary>A tile flying towards the player along a lane.</summary>
public class TileComponent : Component
{
}

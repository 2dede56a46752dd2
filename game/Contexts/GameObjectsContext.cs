using Assets.Scripts.Models;
using Quelvar.Platform.Scene;

namespace Assets.Scripts.Contexts;

/// <summary>The scene objects and templates of the level.</summary>
public sealed class GameObjectsContext
{
    public Transform? ObjectsPoolContainer { get; set; }

    public GameObjectTemplate? Tile { get; set; }

    public GameObjectTemplate? InactiveCircleComponentPf { get; set; }

    public List<EffectColors> EffectColors { get; set; } = new();
}

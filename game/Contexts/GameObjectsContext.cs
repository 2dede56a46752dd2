using Assets.Scripts.Components.Go;
using Assets.Scripts.Models;
using Quelvar.Platform.Scene;

namespace Assets.Scripts.Contexts;

/// <summary>The scene objects and templates of the level.</summary>
public sealed class GameObjectsContext
{
    /// <summary>The player character.</summary>
    public PlayerComponent? Player { get; set; }

    /// <summary>Template of a tile, for the pool.</summary>
    public GameObjectTemplate? Tile { get; set; }

    /// <summary>Template of a released ring, for the pool.</summary>
    public GameObjectTemplate? InactiveCircleComponentPf { get; set; }

    /// <summary>Where idle pooled objects are parked.</summary>
    public Transform? ObjectsPoolContainer { get; set; }

    /// <summary>The ring effects of the backdrop.</summary>
    public CircleEffectsComponent? CircleEffects { get; set; }

    /// <summary>The floating 3D info text.</summary>
    public InfoText3dComponent? InvoText3dComponent { get; set; }

    /// <summary>The anchor the info text flies to.</summary>
    public Transform? InvoText3dTarget { get; set; }

    /// <summary>The colour schemes; a level blends from one to another.</summary>
    public List<EffectColors> EffectColors { get; set; } = new();
}

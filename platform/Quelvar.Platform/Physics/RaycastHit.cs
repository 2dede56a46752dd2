using System.Numerics;

namespace Quelvar.Platform.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance, Vector3 Normal)
{
    public Scene.Transform Transform => Collider.Transform;
}

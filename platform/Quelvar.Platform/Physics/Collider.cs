using System.Numerics;
using Quelvar.Platform.Scene;

namespace Quelvar.Platform.Physics;

/// <summary>
/// A shape that the physics queries find while the component is live (its object active in the
/// hierarchy and the component enabled). Shapes follow their object's transform.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>
    /// Distance along the ray (a unit direction) to the first point of the shape, at most
    /// <paramref name="maxDistance"/>; a ray that starts inside the shape hits it at distance 0.
    /// </summary>
    internal abstract bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);

    internal abstract bool OverlapsSphere(Vector3 centre, float radius);
}

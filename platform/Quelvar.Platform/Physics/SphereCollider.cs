/*
 * Tests a world-space sphere against rays and other spheres. Both tests derive centre and radius
 * from the transform on each call, so the shape stays a sphere even under uneven scale.
 */
using System.Numerics;

namespace Quelvar.Platform.Physics;

/// <summary>A sphere around <see cref="Center"/> (local); its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public float WorldRadius
    {
        get
        {
            var scale = Vector3.Abs(Transform.LossyScale);
            return MathF.Abs(Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        }
    }

    internal override bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var centre = WorldCenter;
        var radius = WorldRadius;
        var m = origin - centre;
        // Solves t² + 2bt + c = 0, which holds only for a unit direction; c is zero or less when
        // the origin is in or on the sphere. With radius 0.5 and an origin 5 away, aimed at the
        // centre, c is 24.75, b is -5, the discriminant 0.25 and t 4.5.
        var c = Vector3.Dot(m, m) - radius * radius;
        if (c <= 0f)
        {
            normal = -direction;
            return true;
        }

        var b = Vector3.Dot(m, direction);
        if (b > 0f) return false;
        var discriminant = b * b - c;
        if (discriminant < 0f) return false;
        var t = -b - MathF.Sqrt(discriminant);
        if (t > maxDistance) return false;
        distance = MathF.Max(t, 0f);
        normal = Vector3.Normalize(origin + direction * distance - centre);
        return true;
    }

    internal override bool OverlapsSphere(Vector3 centre, float radius)
    {
        var reach = WorldRadius + radius;
        return Vector3.DistanceSquared(WorldCenter, centre) <= reach * reach;
    }
}

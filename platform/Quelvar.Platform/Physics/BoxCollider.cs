/*
 * Tests an oriented box against rays and spheres. The ray test moves the ray into local space,
 * where the box is axis-aligned, and intersects the spans that the ray spends between the three
 * pairs of faces. The sphere test stays in world space and measures from the box point closest to
 * the sphere's centre. Both read the transform on every call and keep no state.
 */
using System.Numerics;

namespace Quelvar.Platform.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's local space: it turns and scales with the transform.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    internal override bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var world = Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(world, out var toLocal)) return false;

        // The map is affine, so a ray parameter in local space is the same distance in world space.
        var o = Vector3.Transform(origin, toLocal);
        var d = Vector3.TransformNormal(direction, toLocal);
        var half = Vector3.Abs(Size) * 0.5f;
        var min = Center - half;
        var max = Center + half;
        var tNear = float.NegativeInfinity;
        var tFar = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < min[i] || oi > max[i]) return false;
                continue;
            }

            var t1 = (min[i] - oi) / di;
            var t2 = (max[i] - oi) / di;
            var s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }

            // The ray is inside only after entering all three spans, so the latest entry is the
            // hit and its axis gives the normal. For an untransformed unit box and a ray from z -5
            // along +Z, x and y are skipped and z gives t1 4.5, t2 5.5 and sign -1.
            if (t1 > tNear)
            {
                tNear = t1;
                axis = i;
                sign = s;
            }

            tFar = MathF.Min(tFar, t2);
            if (tNear > tFar || tFar < 0f) return false;
        }

        if (tNear <= 0f)
        {
            normal = -direction;
            return true;
        }

        if (tNear > maxDistance) return false;
        distance = tNear;
        var localNormal = Vector3.Zero;
        if (axis >= 0) localNormal[axis] = sign;
        // Normals go through the inverse transpose, which keeps them perpendicular to the face
        // under non-uniform scale.
        normal = Vector3.Normalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal)));
        return true;
    }

    internal override bool OverlapsSphere(Vector3 centre, float radius)
    {
        var world = Transform.LocalToWorldMatrix;
        var boxCentre = Vector3.Transform(Center, world);
        var closest = boxCentre;
        var offset = centre - boxCentre;
        for (var i = 0; i < 3; i++)
        {
            // Vectors are rows here, so each of the first three matrix rows is a local axis in
            // world space, its length the scale along it.
            var column = i switch
            {
                0 => new Vector3(world.M11, world.M12, world.M13),
                1 => new Vector3(world.M21, world.M22, world.M23),
                _ => new Vector3(world.M31, world.M32, world.M33),
            };
            var length = column.Length();
            if (length < 1e-12f) continue;
            var axis = column / length;
            var half = MathF.Abs(Size[i]) * 0.5f * length;
            closest += axis * Math.Clamp(Vector3.Dot(offset, axis), -half, half);
        }

        return Vector3.DistanceSquared(closest, centre) <= radius * radius;
    }
}

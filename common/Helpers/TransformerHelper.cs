using System.Numerics;
using Quelvar.Platform.Scene;

namespace Assets.Common.Scripts.Helpers;

/// <summary>Changes and queries of scene objects' transforms; an absent component keeps its current value.</summary>
public static class TransformerHelper
{
    /// <summary>Each child's component of kind <typeparamref name="T"/>, in child order; null for a child without one.</summary>
    public static List<T?> GetChilds<T>(Transform transform) where T : class
    {
        var result = new List<T?>(transform.ChildCount);
        foreach (var child in transform.Children) result.Add(child.GameObject.GetComponent<T>());
        return result;
    }

    /// <summary>Destroys every child; the destruction takes effect at the end of the frame.</summary>
    public static void DestroyAllChilds(Transform transform)
    {
        for (var i = 0; i < transform.ChildCount; i++) GameObject.Destroy(transform.GetChild(i).GameObject);
    }

    public static void ChangeScale(Transform transform, float? x = null, float? y = null, float? z = null)
    {
        var scale = transform.LocalScale;
        transform.LocalScale = new Vector3(x ?? scale.X, y ?? scale.Y, z ?? scale.Z);
    }

    public static void ChangeScale(Transform transform, Vector3 scale) => transform.LocalScale = scale;

    /// <summary>Sets the world position.</summary>
    public static void ChangePosition(Transform transform, float? x = null, float? y = null, float? z = null)
    {
        var position = transform.Position;
        transform.Position = new Vector3(x ?? position.X, y ?? position.Y, z ?? position.Z);
    }

    public static void ChangeLocalPosition(Transform transform, float? x = null, float? y = null, float? z = null)
    {
        var position = transform.LocalPosition;
        transform.LocalPosition = new Vector3(x ?? position.X, y ?? position.Y, z ?? position.Z);
    }

    /// <summary>Euler angles in degrees of a rotation, in the convention of <see cref="Quelvar.Platform.Mathematics.MathUtil.Euler"/> (Z, then X, then Y).</summary>
    public static Vector3 GetEulerAngles(Quaternion q)
    {
        const float toDegrees = 180f / MathF.PI;
        var sinX = Math.Clamp(2f * (q.W * q.X - q.Y * q.Z), -1f, 1f);
        var x = MathF.Asin(sinX);
        float y, z;
        if (MathF.Abs(sinX) < 0.9999f)
        {
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        else
        {
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }

        return new Vector3(x, y, z) * toDegrees;
    }
}

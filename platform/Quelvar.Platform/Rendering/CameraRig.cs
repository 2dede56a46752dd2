using System.Numerics;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Scene;

namespace Quelvar.Platform.Rendering;

/// <summary>
/// Mixes its child cameras by weight. Camera i is the i-th child (in sibling order) that carries a
/// <see cref="Camera"/>. The blended view is the weighted mean of the active children's positions,
/// rotations (normalised, on one hemisphere), fields of view, clip planes and clear colours; the
/// game sets the weights, for example to cut from one camera to another behind a transition.
/// With no positive weight the first active child camera is used as it is.
/// </summary>
public sealed class CameraRig : Component
{
    private float[] weights = new float[4];

    /// <summary>Among several rigs, the live one with the highest depth is drawn through.</summary>
    public int Depth { get; set; }

    public int CameraCount
    {
        get
        {
            var count = 0;
            var children = Transform.Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i].GameObject.GetComponent<Camera>() is not null) count++;
            }

            return count;
        }
    }

    /// <summary>The i-th child camera, or null when there are fewer.</summary>
    public Camera? GetCamera(int index)
    {
        if (index < 0) return null;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var camera = children[i].GameObject.GetComponent<Camera>();
            if (camera is null) continue;
            if (index-- == 0) return camera;
        }

        return null;
    }

    public float GetWeight(int index) => index >= 0 && index < weights.Length ? weights[index] : 0f;

    public void SetWeight(int index, float weight)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index), $"Camera index {index} is negative.");
        if (!(weight >= 0f) || !float.IsFinite(weight)) throw new ArgumentOutOfRangeException(nameof(weight), $"A camera weight must be zero or positive, not {weight}.");
        if (index >= weights.Length) Array.Resize(ref weights, Math.Max(index + 1, weights.Length * 2));
        weights[index] = weight;
    }

    /// <summary>Sets every weight to 0.</summary>
    public void ClearWeights() => Array.Clear(weights);

    /// <summary>The blended view; false when the rig has no active child camera.</summary>
    public bool TryGetBlendedView(out CameraView view)
    {
        var total = 0f;
        var position = Vector3.Zero;
        var rotation = new Quaternion(0f, 0f, 0f, 0f);
        var reference = Quaternion.Identity;
        float fov = 0f, near = 0f, far = 0f;
        float r = 0f, g = 0f, b = 0f, a = 0f;
        Camera? first = null;
        var index = 0;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var camera = children[i].GameObject.GetComponent<Camera>();
            if (camera is null) continue;
            var weight = GetWeight(index++);
            if (!camera.GameObject.ActiveInHierarchy) continue;
            first ??= camera;
            if (weight <= 0f) continue;

            var q = camera.Transform.Rotation;
            if (total == 0f) reference = q;
            else if (Quaternion.Dot(reference, q) < 0f) q = -q;
            total += weight;
            position += camera.Transform.Position * weight;
            rotation += q * weight;
            fov += camera.FieldOfView * weight;
            near += camera.NearClip * weight;
            far += camera.FarClip * weight;
            var c = camera.ClearColor;
            r += c.R * weight;
            g += c.G * weight;
            b += c.B * weight;
            a += c.A * weight;
        }

        if (total <= 0f)
        {
            view = first?.View ?? default;
            return first is not null;
        }

        var k = 1f / total;
        view = new CameraView(
            position * k,
            Quaternion.Normalize(rotation),
            fov * k,
            near * k,
            far * k,
            new Color(r * k, g * k, b * k, a * k));
        return true;
    }
}

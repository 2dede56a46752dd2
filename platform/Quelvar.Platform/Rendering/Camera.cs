using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Scene;

namespace Quelvar.Platform.Rendering;

/// <summary>
/// A perspective camera at its object's transform, looking along the object's +Z with +Y up. A
/// camera that is a child of a <see cref="CameraRig"/> is one of the rig's inputs and is never
/// drawn through on its own.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 500f;

    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>Among several cameras not in a rig, the one with the highest depth is drawn through.</summary>
    public int Depth { get; set; }

    /// <summary>The camera's own view: its world pose and lens.</summary>
    public CameraView View => new(Transform.Position, Transform.Rotation, FieldOfView, NearClip, FarClip, ClearColor);

    /// <summary>Whether this camera feeds a rig instead of being drawn through.</summary>
    public bool IsInRig => Transform.Parent?.GameObject.GetComponent<CameraRig>() is not null;
}

using System.Numerics;
using Quelvar.Platform.Mathematics;

namespace Quelvar.Platform.Rendering;

/// <summary>What the frame is drawn through: a world pose (looking along +Z of the rotation) and a lens.</summary>
public readonly record struct CameraView(
    Vector3 Position,
    Quaternion Rotation,
    float FieldOfView,
    float NearClip,
    float FarClip,
    Color ClearColor)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
}

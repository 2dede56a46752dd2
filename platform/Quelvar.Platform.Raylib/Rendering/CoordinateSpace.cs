using System.Numerics;

namespace Quelvar.Platform.Raylib.Rendering;

/// <summary>
/// Converts the platform's space (+X right, +Y up, +Z away from a camera looking forward: the
/// left-handed convention the game is written in) into raylib's right-handed space by mirroring
/// Z, and System.Numerics' row-vector matrices into raylib's column-vector layout.
/// </summary>
internal static class CoordinateSpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>The model matrix raylib expects for an object whose world matrix is <paramref name="world"/>.</summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 world) => Matrix4x4.Transpose(world * Mirror);
}

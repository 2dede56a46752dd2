using System.Numerics;

namespace Quelvar.Platform.Raylib.Ui;

/// <summary>
/// Where an icon's unit square lands on the screen (raylib pixels, y down): <see cref="Origin"/> is
/// the square's top-left corner, the axes are where unit steps right and down go.
/// </summary>
public readonly record struct IconFrame(Vector2 Origin, Vector2 AxisX, Vector2 AxisY)
{
    public Vector2 Map(float u, float v) => Origin + AxisX * u + AxisY * v;

    /// <summary>Screen pixels per unit.</summary>
    public float Scale => AxisX.Length();

    /// <summary>The frame's rotation in degrees, clockwise on the screen.</summary>
    public float Angle => MathF.Atan2(AxisX.Y, AxisX.X) * 180f / MathF.PI;
}

using System.Numerics;

namespace Quelvar.Platform.Ui;

/// <summary>An axis-aligned rectangle in screen pixels, y up, bounds included.</summary>
public readonly record struct ScreenRect(float XMin, float YMin, float XMax, float YMax)
{
    /// <summary>A rectangle that contains everything.</summary>
    public static ScreenRect Infinite => new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

    public float Width => Math.Max(0f, XMax - XMin);

    public float Height => Math.Max(0f, YMax - YMin);

    public bool IsEmpty => XMax <= XMin || YMax <= YMin;

    public bool Contains(Vector2 point) => point.X >= XMin && point.X <= XMax && point.Y >= YMin && point.Y <= YMax;

    public ScreenRect Intersect(ScreenRect other) => new(
        Math.Max(XMin, other.XMin),
        Math.Max(YMin, other.YMin),
        Math.Min(XMax, other.XMax),
        Math.Min(YMax, other.YMax));

    public static ScreenRect Around(ReadOnlySpan<Vector3> points)
    {
        float xMin = float.PositiveInfinity, yMin = float.PositiveInfinity, xMax = float.NegativeInfinity, yMax = float.NegativeInfinity;
        foreach (var p in points)
        {
            xMin = Math.Min(xMin, p.X);
            yMin = Math.Min(yMin, p.Y);
            xMax = Math.Max(xMax, p.X);
            yMax = Math.Max(yMax, p.Y);
        }

        return new ScreenRect(xMin, yMin, xMax, yMax);
    }
}

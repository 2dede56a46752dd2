/*
 * Builds each icon from a handful of filled shapes and sends them to raylib at once. A recipe is
 * written in unit-square coordinates; the shape helpers pass its points through the frame, so the
 * same numbers serve any position, size or rotation. Lengths such as radii and line thickness
 * can't be mapped as points, so they are multiplied by the frame's scale, which comes from the
 * horizontal axis alone; a frame with equal axes keeps circles and outlines in proportion. Filled
 * polygons end in one screen-space triangle routine that settles the winding. No state is kept
 * between calls, and shapes drawn later cover earlier ones.
 */
using System.Numerics;
using Quelvar.Platform.Ui;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Quelvar.Platform.Raylib.Ui;

/// <summary>Draws the procedural icons as vector shapes in a unit square (u right, v down).</summary>
public static class IconPainter
{
    private const int Segments = 32;

    /// <summary>
    /// Picks the recipe for the icon. There is no default branch, so a kind without a case draws
    /// nothing and raises no error.
    /// </summary>
    public static void Draw(IconKind icon, in IconFrame frame, RColor color)
    {
        switch (icon)
        {
            case IconKind.Crystal:
                Crystal(frame, color);
                break;
            case IconKind.Star:
                Star(frame, color, 0.5f, 0.53f, 0.47f, 0.19f);
                break;
            case IconKind.Play:
                Triangle(frame, color, new(0.28f, 0.15f), new(0.28f, 0.85f), new(0.85f, 0.5f));
                break;
            case IconKind.Pause:
                Quad(frame, color, 0.25f, 0.15f, 0.42f, 0.85f);
                Quad(frame, color, 0.58f, 0.15f, 0.75f, 0.85f);
                break;
            // The roof's base at v 0.5 overlaps the walls, which start at 0.48, so no seam shows.
            // The body is two walls and a lintel rather than one block, which leaves the door open
            // from u 0.42 to 0.58 below v 0.62.
            case IconKind.Home:
                Triangle(frame, color, new(0.5f, 0.1f), new(0.08f, 0.5f), new(0.92f, 0.5f));
                Quad(frame, color, 0.2f, 0.48f, 0.42f, 0.9f);
                Quad(frame, color, 0.58f, 0.48f, 0.8f, 0.9f);
                Quad(frame, color, 0.42f, 0.48f, 0.58f, 0.62f);
                break;
            case IconKind.Restart:
                // Sweeps 300 degrees clockwise from the upper right (300) round to the upper left
                // (600, the same direction as 240). The 60-degree gap is centred on the top, where
                // the arrowhead sits; writing the end as 600 keeps it above the start.
                Arc(frame, color, new(0.5f, 0.52f), 0.26f, 0.38f, 300f, 600f);
                Triangle(frame, color, new(0.5f, 0.02f), new(0.5f, 0.3f), new(0.7f, 0.16f));
                break;
            case IconKind.Share:
                Line(frame, color, new(0.25f, 0.5f), new(0.74f, 0.22f), 0.07f);
                Line(frame, color, new(0.25f, 0.5f), new(0.74f, 0.78f), 0.07f);
                Disc(frame, color, new(0.25f, 0.5f), 0.13f);
                Disc(frame, color, new(0.74f, 0.22f), 0.13f);
                Disc(frame, color, new(0.74f, 0.78f), 0.13f);
                break;
            case IconKind.Gear:
                Gear(frame, color);
                break;
            case IconKind.Trophy:
                Trophy(frame, color);
                break;
            case IconKind.ArrowLeft:
                Line(frame, color, new(0.65f, 0.15f), new(0.3f, 0.5f), 0.12f);
                Line(frame, color, new(0.3f, 0.5f), new(0.65f, 0.85f), 0.12f);
                // The two strokes have square ends and would leave a notch where they meet. A disc
                // of half their thickness (0.06 for 0.12) rounds the tip.
                Disc(frame, color, new(0.3f, 0.5f), 0.06f);
                break;
            case IconKind.ArrowRight:
                Line(frame, color, new(0.35f, 0.15f), new(0.7f, 0.5f), 0.12f);
                Line(frame, color, new(0.7f, 0.5f), new(0.35f, 0.85f), 0.12f);
                Disc(frame, color, new(0.7f, 0.5f), 0.06f);
                break;
            case IconKind.Close:
                Line(frame, color, new(0.2f, 0.2f), new(0.8f, 0.8f), 0.12f);
                Line(frame, color, new(0.8f, 0.2f), new(0.2f, 0.8f), 0.12f);
                break;
            case IconKind.SoundOn:
                Speaker(frame, color);
                Arc(frame, color, new(0.5f, 0.5f), 0.16f, 0.22f, -50f, 50f);
                Arc(frame, color, new(0.5f, 0.5f), 0.3f, 0.36f, -50f, 50f);
                break;
            case IconKind.SoundOff:
                Speaker(frame, color);
                Line(frame, color, new(0.62f, 0.36f), new(0.9f, 0.64f), 0.07f);
                Line(frame, color, new(0.9f, 0.36f), new(0.62f, 0.64f), 0.07f);
                break;
            case IconKind.Check:
                Line(frame, color, new(0.15f, 0.52f), new(0.4f, 0.77f), 0.12f);
                Line(frame, color, new(0.4f, 0.77f), new(0.87f, 0.25f), 0.12f);
                Disc(frame, color, new(0.4f, 0.77f), 0.06f);
                break;
            case IconKind.Circle:
                Disc(frame, color, new(0.5f, 0.5f), 0.5f);
                break;
        }
    }

    private static void Crystal(in IconFrame frame, RColor color)
    {
        // A cut gem: a crown of three facets over a pavilion, the upper facets lighter.
        Vector2 tl = new(0.27f, 0.14f), tr = new(0.73f, 0.14f), r = new(0.95f, 0.38f), l = new(0.05f, 0.38f), bottom = new(0.5f, 0.93f);
        // These two points lie on the line from l to r, and the facets above and below share them,
        // so moving one keeps both halves of the gem joined.
        Vector2 ml = new(0.36f, 0.38f), mr = new(0.64f, 0.38f);
        var light = Lighten(color, 0.35f);
        Triangle(frame, light, tl, l, ml);
        Triangle(frame, color, tl, ml, mr);
        Triangle(frame, light, tl, mr, tr);
        Triangle(frame, color, tr, mr, r);
        // The lower facets go from darker to plain to darkest, left to right, so that neighbours
        // differ in shade although all derive from the one colour passed in.
        Triangle(frame, Darken(color, 0.25f), l, bottom, ml);
        Triangle(frame, color, ml, bottom, mr);
        Triangle(frame, Darken(color, 0.4f), mr, bottom, r);
    }

    private static void Star(in IconFrame frame, RColor color, float cx, float cy, float outer, float inner)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, which is straight up because v grows downwards, and steps 36
            // degrees. Even points take the outer radius and odd ones the inner: with the values
            // used for the star icon, point 0 is at (0.5, 0.06).
            var angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            var radius = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(cx + radius * MathF.Cos(angle), cy + radius * MathF.Sin(angle));
        }

        var centre = new Vector2(cx, cy);
        // A star is concave, so it is filled as a fan around its centre. The modulo joins point 9
        // back to point 0 and closes the outline.
        for (var i = 0; i < 10; i++) Triangle(frame, color, centre, points[i], points[(i + 1) % 10]);
    }

    private static void Gear(in IconFrame frame, RColor color)
    {
        var centre = new Vector2(0.5f, 0.5f);
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4f;
            var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // The tooth's direction turned by a quarter, with length 0.08: half the tooth's width,
            // since it is both added and subtracted below.
            var across = new Vector2(-along.Y, along.X) * 0.08f;
            var inner = centre + along * 0.25f;
            var outer = centre + along * 0.46f;
            Triangle(frame, color, inner - across, outer - across, outer + across);
            Triangle(frame, color, inner - across, outer + across, inner + across);
        }

        // The ring reaches out to 0.34 while the teeth start at 0.25, so their roots are buried in
        // it. Its inner radius of 0.13 leaves the hole open, as no tooth reaches that far in.
        Arc(frame, color, centre, 0.13f, 0.34f, 0f, 360f);
    }

    private static void Trophy(in IconFrame frame, RColor color)
    {
        Quad(frame, color, 0.27f, 0.12f, 0.73f, 0.35f);
        // With an inner radius of 0 the ring becomes a solid sector, and 0 to 180 degrees is the
        // lower half, as angles run clockwise. The bowl ends at v 0.58, so the stem starting at
        // 0.55 overlaps it.
        Arc(frame, color, new(0.5f, 0.35f), 0f, 0.23f, 0f, 180f);
        Arc(frame, color, new(0.25f, 0.3f), 0.08f, 0.14f, 90f, 270f);
        Arc(frame, color, new(0.75f, 0.3f), 0.08f, 0.14f, -90f, 90f);
        Quad(frame, color, 0.45f, 0.55f, 0.55f, 0.75f);
        Quad(frame, color, 0.3f, 0.75f, 0.7f, 0.88f);
    }

    private static void Speaker(in IconFrame frame, RColor color)
    {
        Quad(frame, color, 0.1f, 0.38f, 0.28f, 0.62f);
        Triangle(frame, color, new(0.2f, 0.5f), new(0.48f, 0.18f), new(0.48f, 0.82f));
    }

    private static void Quad(in IconFrame frame, RColor color, float u0, float v0, float u1, float v1)
    {
        // Two triangles sharing the diagonal from (u0, v0) to (u1, v1). Mapping the corners one by
        // one lets the quad turn with the frame, which an axis-aligned rectangle call could not
        // do.
        Triangle(frame, color, new(u0, v0), new(u0, v1), new(u1, v1));
        Triangle(frame, color, new(u0, v0), new(u1, v1), new(u1, v0));
    }

    private static void Line(in IconFrame frame, RColor color, Vector2 a, Vector2 b, float thickness) =>
        RL.DrawLineEx(frame.Map(a.X, a.Y), frame.Map(b.X, b.Y), thickness * frame.Scale, color);

    private static void Disc(in IconFrame frame, RColor color, Vector2 centre, float radius) =>
        RL.DrawCircleV(frame.Map(centre.X, centre.Y), radius * frame.Scale, color);

    /// <summary>A ring sector; angles in degrees, 0 pointing right, growing clockwise on the screen.</summary>
    private static void Arc(in IconFrame frame, RColor color, Vector2 centre, float inner, float outer, float startAngle, float endAngle)
    {
        // The mapped centre carries no rotation, so the frame's angle is added to both ends. In a
        // frame turned 90 degrees clockwise, a left half (90 to 270) becomes 180 to 360, the upper
        // half.
        var angle = frame.Angle;
        RL.DrawRing(frame.Map(centre.X, centre.Y), inner * frame.Scale, outer * frame.Scale, startAngle + angle, endAngle + angle, Segments, color);
    }

    /// <summary>A filled triangle in either winding (raylib draws only one).</summary>
    public static void Triangle(in IconFrame frame, RColor color, Vector2 a, Vector2 b, Vector2 c) =>
        ScreenTriangle(frame.Map(a.X, a.Y), frame.Map(b.X, b.Y), frame.Map(c.X, c.Y), color);

    public static void ScreenTriangle(Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        // The sign of the cross product tells the winding. With y down, a positive value is
        // clockwise on the screen, the order raylib doesn't draw, so two corners are swapped:
        // (0,0), (1,0), (0,1) gives 1 and is reordered.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) (b, c) = (c, b);
        RL.DrawTriangle(a, b, c, color);
    }

    /// <summary>
    /// Moves each channel the given share of the way to 255 and keeps alpha: 100 by 0.35 gives 154.
    /// An amount from 0 to 1 keeps the result within a byte.
    /// </summary>
    private static RColor Lighten(RColor c, float amount) => new(
        (byte)(c.R + (255 - c.R) * amount), (byte)(c.G + (255 - c.G) * amount), (byte)(c.B + (255 - c.B) * amount), c.A);

    private static RColor Darken(RColor c, float amount) => new(
        (byte)(c.R * (1f - amount)), (byte)(c.G * (1f - amount)), (byte)(c.B * (1f - amount)), c.A);
}

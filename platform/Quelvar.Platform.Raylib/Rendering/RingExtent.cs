using System.Numerics;

namespace Quelvar.Platform.Raylib.Rendering;

/// <summary>
/// How far from the ring shader's centre line its light shows, worked out per draw from the
/// ring's properties, so its mesh (see ring.vs) covers only those pixels: a software renderer pays
/// for every pixel a mesh covers, even one the shader leaves black. The figures mirror ring.fs.
/// A ring's light is added to the frame; each of its terms (the band, and each revealed sub-line)
/// is left out only where it adds less than half a step of an 8-bit channel, which alone rounds to
/// nothing. Where a revealed sub-line's halo overlaps the band's or another line's, the terms left
/// out together can come to one step at the mesh's edge.
/// </summary>
internal static class RingExtent
{
    /// <summary>
    /// Segments of the ring's mesh. The shader lights each pixel by its radius, so any polygon that
    /// holds the light draws the same ring; fewer segments cost a software renderer fewer triangles
    /// to set up and bin, more cover fewer dark pixels beyond the band. 12 cost least in a level.
    /// </summary>
    public const int Segments = 12;

    private const float Threshold = 0.5f / 255f;
    private const float BandCentre = 0.44f;
    private const float BandHalfWidth = 0.018f;
    private const float BandHaloWidth = 0.012f;
    private const float HaloLevel = 0.45f;
    private const float DimLevel = 0.12f;

    // The band alone is never drawn inside 0.38, where its halo is under one step of a channel;
    // ring.fs fades everything out by 0.5.
    private const float BandInnerLimit = 0.38f;
    private const float OuterLimit = 0.5f;

    // A polygon whose vertices lie on a circle cuts inside it between them; outer vertices are
    // pushed out so the polygon holds the whole circle.
    private static readonly float OuterCircumscribed = 1f / MathF.Cos(MathF.PI / Segments);

    /// <summary>
    /// The inner and outer radius over the lit arc (X, Y) and over the dim rest (Z, W), for a ring
    /// of <paramref name="emission"/> (alpha scales what is added) whose sub-lines show by
    /// <paramref name="inactiveOpacity"/> with the given glows.
    /// </summary>
    public static Vector4 Radii(Vector4 emission, float inactiveOpacity, float glow1, float glow2, float glow3)
    {
        var strength = MathF.Max(MathF.Max(emission.X, emission.Y), emission.Z) * MathF.Max(emission.W, 0f);
        var lit = Band(strength);
        var dim = Band(strength * DimLevel);
        var innerLimit = BandInnerLimit;
        if (ShowsSubLines(inactiveOpacity))
        {
            var reveal = Math.Clamp((1f - inactiveOpacity) / 0.015f, 0f, 1f);
            // A glowing sub-line's halo may reach well inside the band: it is drawn as far as it shows.
            innerLimit = 0f;
            var lines = Union(Union(SubLine(0.40f, glow1, strength * reveal), SubLine(0.36f, glow2, strength * reveal)), SubLine(0.32f, glow3, strength * reveal));
            lit = Union(lit, lines);
            dim = Union(dim, lines);
        }

        return new Vector4(
            MathF.Max(lit.Inner, innerLimit),
            MathF.Min(lit.Outer, OuterLimit) * OuterCircumscribed,
            MathF.Max(dim.Inner, innerLimit),
            MathF.Min(dim.Outer, OuterLimit) * OuterCircumscribed);
    }

    /// <summary>Whether a ring of this inactive opacity shows its sub-lines at all (ring.fs: reveal above 0).</summary>
    public static bool ShowsSubLines(float inactiveOpacity) => inactiveOpacity < 1f;

    private static (float Inner, float Outer) Band(float strength)
    {
        var reach = Reach(BandHalfWidth, BandHaloWidth, HaloLevel * strength);
        return (BandCentre - reach, BandCentre + reach);
    }

    private static (float Inner, float Outer) SubLine(float centre, float glow, float strength)
    {
        var g = MathF.Max(glow - 1f, 0f);
        var halfWidth = 0.004f * (1f + g * 0.04f);
        var haloWidth = 0.004f + g * 0.0006f;
        var reach = Reach(halfWidth, haloWidth, HaloLevel * (0.55f + g * 0.06f) * strength);
        return (centre - reach, centre + reach);
    }

    // A band's solid core ends at its half width; its halo, peak·e^(-d/width), fades below the
    // threshold at d = width·ln(peak/threshold).
    private static float Reach(float halfWidth, float haloWidth, float haloPeak) =>
        haloPeak > Threshold ? MathF.Max(halfWidth, haloWidth * MathF.Log(haloPeak / Threshold)) : halfWidth;

    private static (float Inner, float Outer) Union((float Inner, float Outer) a, (float Inner, float Outer) b) =>
        (MathF.Min(a.Inner, b.Inner), MathF.Max(a.Outer, b.Outer));
}

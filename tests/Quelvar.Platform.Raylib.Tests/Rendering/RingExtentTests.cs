/*
 * Checks how wide a band RingExtent.Radii gives a ring to draw. In the result X and Y are the
 * inner and outer radius of the lit arc, Z and W those of the dim arc. Bands may shrink for faint
 * light but must still cover the core, and must widen inwards when sub-lines are revealed.
 */
using System.Numerics;
using Quelvar.Platform.Raylib.Rendering;

namespace Quelvar.Platform.Raylib.Tests.Rendering;

public class RingExtentTests
{
    private static readonly Vector4 White = Vector4.One;

    [Fact]
    public void ABrightRingKeepsTheWholeBandAndDimOrFaintLightANarrowerOneAroundTheCore()
    {
        var bright = RingExtent.Radii(White, 1f, 1f, 1f, 1f);
        var faint = RingExtent.Radii(White with { W = 0.2f }, 1f, 1f, 1f, 1f);

        Assert.Equal(0.38f, bright.X, 4);
        // The band is drawn as a polygon, whose edges come closest to the centre at
        // R·cos(π/Segments); even there it must reach radius 0.5.
        Assert.True(bright.Y * MathF.Cos(MathF.PI / RingExtent.Segments) >= 0.4999f, $"The lit band's polygon cuts inside radius 0.5: {bright}.");
        foreach (var (inner, outer, what) in new[] { (bright.Z, bright.W, "dim arc"), (faint.X, faint.Y, "faint lit arc"), (faint.Z, faint.W, "faint dim arc") })
        {
            Assert.True(inner > bright.X && outer < bright.Y, $"The {what} is not narrower than the lit band: {inner}..{outer}.");
            // The core runs from 0.422 to 0.458.
            Assert.True(inner <= 0.44f - 0.018f && outer >= 0.44f + 0.018f, $"The {what} cuts into the band's core: {inner}..{outer}.");
        }
    }

    [Theory]
    [InlineData(1f, 0.31f)]
    [InlineData(21f, 0.25f)]
    public void RevealedSubLinesWidenTheBandInwardsAsFarAsTheirGlowShows(float glow, float innerAtMost)
    {
        var hidden = RingExtent.Radii(White, 1f, 1f, 1f, 1f);
        // Lowering the second argument from 1 to 0.985 is enough to reveal the sub-lines.
        var shown = RingExtent.Radii(White, 0.985f, 1f, 1f, glow);

        Assert.True(shown.X <= innerAtMost && shown.Z <= innerAtMost, $"The innermost sub-line at 0.32 is cut off: {shown}.");
        Assert.True(shown.X < hidden.X);
        Assert.Equal(hidden.Y, shown.Y, 4);
    }
}

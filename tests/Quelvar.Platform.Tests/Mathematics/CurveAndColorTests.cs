/*
 * Checks animation curves and colours against values that can be worked out by hand, including
 * inputs beyond the ends of their range.
 */
using Quelvar.Platform.Mathematics;

namespace Quelvar.Platform.Tests.Mathematics;

public class CurveAndColorTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void EaseCurveHoldsItsEndsAndPassesTheMiddle(float time, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(time), 5);

    [Fact]
    public void TangentsShapeTheSegment()
    {
        var linear = AnimationCurve.Linear(0, 0, 2, 4);
        Assert.Equal(1f, linear.Evaluate(0.5f), 5);
        Assert.Equal(3f, linear.Evaluate(1.5f), 5);

        // A hump: rises with slope 4 and comes back down with slope -4.
        var hump = new AnimationCurve(new Keyframe(0, 0, 4, 4), new Keyframe(1, 0, -4, -4));
        // The cubic Hermite midpoint is the mean of the values plus (4 - (-4)) / 8, so it reaches
        // 1 although both keys are 0.
        Assert.Equal(1f, hump.Evaluate(0.5f), 5);
    }

    [Fact]
    public void ColourLerpClampsAndParsesHex()
    {
        var a = Color.FromHex("#000000");
        var b = Color.FromHex("#FF8000");
        Assert.Equal(new Color(0.5f, 128f / 255f / 2f, 0f, 1f), Color.Lerp(a, b, 0.5f));
        // A factor of 3 is clamped to 1 and gives b itself, not a colour beyond it.
        Assert.Equal(b, Color.Lerp(a, b, 3f));
        Assert.Throws<FormatException>(() => Color.FromHex("#12"));
    }
}

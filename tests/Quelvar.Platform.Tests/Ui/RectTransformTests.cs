/*
 * Checks the layout arithmetic: how a screen size sets a canvas's scale and size, and how anchors,
 * pivots and scales place rectangles in it. The constructor sets a 540 x 960 screen, and tests
 * that need a certain size pass it to ApplyScreenSize. Heights grow upwards, and a ScreenRect
 * holds left, bottom, right and top, not a width and height.
 */
using System.Numerics;
using Quelvar.Platform.Core;
using Quelvar.Platform.Input;
using Quelvar.Platform.Ui;

namespace Quelvar.Platform.Tests.Ui;

public class RectTransformTests : IDisposable
{
    private readonly EngineContext context = new();

    public void Dispose() => context.Dispose();

    private readonly HeadlessDriver driver = new();
    private readonly ScriptedInput input;

    public RectTransformTests() => input = new ScriptedInput(driver.Engine) { ScreenSize = new Vector2(540, 960) };

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and the canvas is the screen
    /// divided by it. For 1080 x 960 that is min(1, 0.5) = 0.5, which gives 2160 x 1920 units.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 1080, 1920)]
    [InlineData(1080, 1920, 1f, 1080, 1920)]
    [InlineData(1920, 1920, 1f, 1920, 1920)]
    [InlineData(1080, 960, 0.5f, 2160, 1920)]
    public void CanvasFitsTheReferenceAreaAndExpandsAlongTheLongerSide(float width, float height, float scale, float canvasWidth, float canvasHeight)
    {
        var canvas = UiFactory.CreateCanvas();
        canvas.ApplyScreenSize(new Vector2(width, height));

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(canvasWidth, canvasHeight), canvas.RectTransform.Size);
        var screen = canvas.RectTransform.GetScreenRect();
        Assert.Equal(new ScreenRect(0, 0, width, height), screen);
    }

    [Fact]
    public void LetterboxKeepsTheReferenceAreaCentred()
    {
        var canvas = UiFactory.CreateCanvas();
        canvas.ScaleMode = CanvasScaleMode.Letterbox;
        canvas.ApplyScreenSize(new Vector2(1080, 960));

        // At scale 0.5 the reference area is 540 pixels wide, and the other 540 are split into 270
        // on each side.
        Assert.Equal(new ScreenRect(270, 0, 810, 960), canvas.RectTransform.GetScreenRect());
    }

    [Fact]
    public void AColumnCanvasGrowsInATallWindowButStaysReferenceWideAndCentredInAWideOne()
    {
        var canvas = UiFactory.CreateCanvas();
        canvas.ScaleMode = CanvasScaleMode.Column;

        // The height sets the scale, 1080 / 1920 = 0.5625, so 1080 units take 607.5 pixels. Half
        // of the remaining 1312.5 is the left edge, 656.25.
        canvas.ApplyScreenSize(new Vector2(1920, 1080));
        Assert.Equal(new Vector2(1080, 1920), canvas.RectTransform.Size);
        Assert.Equal(new ScreenRect(656.25f, 0, 1263.75f, 1080), canvas.RectTransform.GetScreenRect());

        // Now the width sets the scale, 540 / 1080 = 0.5, and the height becomes 1200 / 0.5 = 2400
        // units.
        canvas.ApplyScreenSize(new Vector2(540, 1200));
        Assert.Equal(new Vector2(1080, 2400), canvas.RectTransform.Size);
        Assert.Equal(new ScreenRect(0, 0, 540, 1200), canvas.RectTransform.GetScreenRect());
    }

    [Fact]
    public void WorldCornersComposeAnchorsPivotAndScaleThroughTheHierarchy()
    {
        var canvas = UiFactory.CreateCanvas();
        canvas.ApplyScreenSize(new Vector2(540, 960));
        // A 200 x 100 panel hanging from the top-left corner, 40 units in and 60 down.
        var panel = UiFactory.CreateRect("panel", canvas.RectTransform)
            .Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -60), new Vector2(200, 100));
        // A child stretched over the panel with a 10-unit margin.
        var inner = UiFactory.CreateRect("inner", panel)
            .Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-20, -20));

        Span<Vector3> corners = stackalloc Vector3[4];
        // At scale 0.5 the panel's top-left corner is at (20, 960 - 30) and its size is 100 x 50
        // pixels. The corners come as bottom left, top left, top right and bottom right.
        panel.GetWorldCorners(corners);
        Assert.Equal(new Vector3(20, 880, 0), corners[0]);
        Assert.Equal(new Vector3(20, 930, 0), corners[1]);
        Assert.Equal(new Vector3(120, 930, 0), corners[2]);
        Assert.Equal(new Vector3(120, 880, 0), corners[3]);

        // Under stretched anchors the size is the parent's plus SizeDelta, so 200 - 20 and 100 -
        // 20.
        Assert.Equal(new Vector2(180, 80), inner.Size);
        Assert.Equal(new ScreenRect(25, 885, 115, 925), inner.GetScreenRect());

        // The scale works about the pivot, here the centre at (70, 905), so 90 x 40 pixels shrink
        // to 45 x 20 around it.
        inner.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.Equal(new ScreenRect(47.5f, 895, 92.5f, 915), inner.GetScreenRect());
    }

    [Fact]
    public void AnElementWithoutParentMeasuresInItsOwnUnits()
    {
        var template = UiFactory.CreateRect("row", null);
        template.SizeDelta = new Vector2(1000, 180);
        // With no canvas above it one unit counts as one, and the rectangle reaches half its size
        // to each side of its central pivot.
        Assert.Equal(new ScreenRect(-500, -90, 500, 90), template.GetScreenRect());
    }

    [Fact]
    public void AnchoredPositionFollowsTheParentAndAdoptsLocalPositionWrites()
    {
        var parent = UiFactory.CreateRect("parent", null);
        parent.SizeDelta = new Vector2(400, 400);
        var child = UiFactory.CreateRect("child", parent)
            .Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-10, -10), new Vector2(50, 50));
        // The parent's top-right corner is (200, 200) from its centre, and the child's own corner
        // sits 10 units inside it.
        Assert.Equal(new Vector3(190, 190, 0), child.LocalPosition);

        // Widening by 200 moves the right edge by 100. The anchored position is kept, and the
        // local one follows from 190 to 290.
        parent.SizeDelta = new Vector2(600, 400);
        Assert.Equal(new Vector2(-10, -10), child.AnchoredPosition);
        Assert.Equal(new Vector3(290, 190, 0), child.LocalPosition);

        // A write to the local position works the other way: measured from the anchor at (300,
        // 200), it gives (-50, -100).
        child.Transform.LocalPosition = new Vector3(250, 100, 0);
        Assert.Equal(new Vector2(-50, -100), child.AnchoredPosition);

        // Moving under another parent with the world placement kept keeps the screen rectangle.
        var before = child.GetScreenRect();
        var other = UiFactory.CreateRect("other", null);
        other.Transform.LocalPosition = new Vector3(33, 44, 0);
        child.Transform.SetParent(other.Transform, true);
        Assert.Equal(before, child.GetScreenRect());
    }

    [Fact]
    public void SetSizeWithCurrentAnchorsSetsTheSizeAlongOneAxis()
    {
        var parent = UiFactory.CreateRect("parent", null);
        parent.SizeDelta = new Vector2(300, 300);
        var child = UiFactory.CreateStretched("child", parent);

        // The anchors span the parent's 300 units, so a height of 120 needs a SizeDelta of 120 -
        // 300 = -180; the width is untouched.
        child.SetSizeWithCurrentAnchors(Axis.Vertical, 120);

        Assert.Equal(new Vector2(300, 120), child.Size);
        Assert.Equal(new Vector2(0, -180), child.SizeDelta);
    }
}

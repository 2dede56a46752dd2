/*
 * Covers the time formatter, the transform and rectangle helpers and the two classes that stack
 * children in a list. The layout tests compare exact positions, which are running sums of the row
 * sizes built by Row. Tests that shrink the screen to 540 x 960 halve the canvas scale, to tell
 * canvas units from screen pixels. Components such as VerticalAlignment do their work during a
 * frame, so the bed has to be stepped before their results are read, while the static helpers and
 * ListItemFormatter act at once.
 */
using System.Numerics;
using Assets.Common.Scripts.Components.Layout;
using Assets.Common.Scripts.Helpers;
using Quelvar.Platform.Core;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Rendering;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Ui;

namespace Quelvar.Common.Tests.Ui;

public class LayoutHelperTests : IDisposable
{
    private readonly EngineContext context = new();

    public void Dispose() => context.Dispose();

    private readonly UiTestBed bed = new();

    /// <summary>
    /// The two largest parts are shown and smaller ones cut off: 3725 s is 1 h 2 min 5 s and gives
    /// "01:02", hours and minutes. Whole days are dropped, so 90000 s (1 day 1 h) gives "01:00".
    /// 59.6 stays at 59, but 599.9996 becomes "10:00", so a rounding much finer than a second comes
    /// before the split. With the flag set, just the largest part remains, with its unit.
    /// </summary>
    [Theory]
    [InlineData(59.6, false, "00:59")]
    [InlineData(3725, false, "01:02")]
    [InlineData(90000, false, "01:00")]
    [InlineData(0, false, "00:00")]
    [InlineData(599.9996, false, "10:00")]
    [InlineData(3725, true, "1h")]
    [InlineData(125, true, "2m")]
    [InlineData(59.6, true, "59s")]
    [InlineData(90000, true, "1h")]
    public void FormatTimeUsesTheComponentsWithoutCarrying(double seconds, bool hideSecondPart, string expected)
    {
        Assert.Equal(expected, StringFormatter.FormatTime(seconds, hideSecondPart));
    }

    [Fact]
    public void FormatTimeOfAFloatAndOfASpan()
    {
        Assert.Equal("01:05", StringFormatter.FormatTime(65.4f));
        // A null format falls back to the standard TimeSpan text, which includes the day.
        Assert.Equal("1.02:03:04", StringFormatter.FormatTime(new TimeSpan(1, 2, 3, 4), null));
        // A custom TimeSpan format needs the backslash before a literal dash. The day and the
        // seconds are left out because the format does not name them.
        Assert.Equal("02-03", StringFormatter.FormatTime(new TimeSpan(0, 2, 3, 4), @"hh\-mm"));
    }

    [Fact]
    public void TransformChangesKeepTheComponentsNotGiven()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var child = new GameObject("child", parent.Transform).Transform;
        child.LocalScale = new Vector3(1, 3, 4);
        child.LocalPosition = new Vector3(1, 2, 3);

        TransformerHelper.ChangeScale(child, x: 2);
        Assert.Equal(new Vector3(2, 3, 4), child.LocalScale);
        TransformerHelper.ChangePosition(child, y: 7);
        // The parent sits at x = 10, so the child's world x is 10 + 1 = 11. Setting the world y to
        // 7 also makes the local y 7, as the parent has no offset there.
        Assert.Equal(new Vector3(11, 7, 3), child.Position);
        TransformerHelper.ChangeLocalPosition(child, z: 9);
        Assert.Equal(new Vector3(1, 7, 9), child.LocalPosition);
    }

    [Fact]
    public void ChildListsAndDestroyingChildren()
    {
        var list = UiFactory.CreateRect("list", bed.Canvas.RectTransform);
        UiFactory.CreateText("a", list, "a", 10, Color.White);
        UiFactory.CreateRect("plain", list);
        var hidden = UiFactory.CreateText("b", list, "b", 10, Color.White);
        hidden.GameObject.SetActive(false);

        // Without the flag, "plain" is dropped for having no label, while the inactive "b" is
        // still returned.
        Assert.Equal(new[] { "a", "b" }, RectTransformerHelper.GetChilds<TextLabel>(list).Select(l => l!.Text));
        // With the flag, a child without the component keeps its place as a null, so the indexes
        // match the child order.
        Assert.Equal(new[] { "a", null, "b" }, RectTransformerHelper.GetChilds<TextLabel>(list, includeInactive: true).Select(l => l?.Text));
        Assert.Equal(3, TransformerHelper.GetChilds<TextLabel>(list.Transform).Count);

        RectTransformerHelper.DestroyAllChilds(list);
        // Destruction is deferred: the children stay attached until the next frame has run.
        Assert.Equal(3, list.Transform.ChildCount);
        bed.Step();
        Assert.Equal(0, list.Transform.ChildCount);
    }

    [Fact]
    public void RectangleMeasuresVisibilityAndAnchoredPosition()
    {
        // Half the reference size on both axes, so one canvas unit becomes half a pixel. The step
        // lets the canvas take up the new scale before anything is measured.
        bed.Input.ScreenSize = new Vector2(540, 960);
        bed.Step();
        var border = UiFactory.CreateRect("border", bed.Canvas.RectTransform).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 0), new Vector2(400, 400));
        var item = UiFactory.CreateRect("item", bed.Canvas.RectTransform).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300, 300), new Vector2(200, 100));

        // These measures are in screen pixels: 200 x 100 units become 100 x 50, and the corner at
        // (300, 300) lands on (150, 150), which puts the top edge at 200.
        Assert.Equal(100f, RectTransformerHelper.GetWidth(item));
        Assert.Equal(50f, RectTransformerHelper.GetHeight(item));
        Assert.Equal(new Vector3(150, 200, 0), RectTransformerHelper.GetLeftTopCornerPosition(item));
        Assert.Equal(new Vector3(250, 200, 0), RectTransformerHelper.GetRightTopCornerPosition(item));
        // The border covers 0 to 200 pixels and the item 150 to 250, so a partial overlap counts
        // as visible.
        Assert.True(RectTransformerHelper.IsVisibleFrom(item, border));

        // The left edge moves to 400.5 / 2 = 200.25 pixels, just past the border's 200. The z
        // value has no effect on the two-part anchored position.
        RectTransformerHelper.ChangeAnchoredPosition(item, x: 400.5f, z: 99);
        Assert.Equal(new Vector2(400.5f, 300), item.AnchoredPosition);
        Assert.False(RectTransformerHelper.IsVisibleFrom(item, border));
        // The cast picks the rectangle overload over the camera one. A null border gives false
        // instead of an exception.
        Assert.False(RectTransformerHelper.IsVisibleFrom(item, (RectTransform?)null));

        // A corner exactly on the border's edge counts as inside.
        RectTransformerHelper.ChangeAnchoredPosition(item, x: 400);
        Assert.True(RectTransformerHelper.IsVisibleFrom(item, border));
    }

    [Fact]
    public void CornersAreVisibleFromACameraWhenTheyProjectOntoTheScreen()
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.FieldOfView = 90f;
        // At depth 10 the view spans -10..10 in y and -5.625..5.625 in x (9:16 screen).
        var panel = UiFactory.CreateRect("panel", null);
        panel.SizeDelta = new Vector2(2, 2);
        panel.LocalPosition = new Vector3(0, 0, 10);
        Assert.True(RectTransformerHelper.IsFullyVisibleFrom(panel, camera));

        // The corners are now at x = 4.5 and 6.5. The right pair is beyond 5.625, so the panel is
        // visible but not fully.
        panel.LocalPosition = new Vector3(5.5f, 0, 10);
        Assert.False(RectTransformerHelper.IsFullyVisibleFrom(panel, camera));
        Assert.True(RectTransformerHelper.IsVisibleFrom(panel, camera));

        // Behind the camera the corners could still project onto the screen by plain division, so
        // this checks that depth is taken into account.
        panel.LocalPosition = new Vector3(0, 0, -10);
        Assert.False(RectTransformerHelper.IsVisibleFrom(panel, camera));
    }

    [Fact]
    public void ChangeColorOfA3DTextKeepsTheChannelsNotGiven()
    {
        var text = new GameObject("score").AddComponent<Text3D>();
        text.Color = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        // Alpha 0 is a given value and must be applied; it is not treated as a channel left out.
        text.ChangeColor(g: 1f, a: 0f);
        Assert.Equal(new Color(0.1f, 1f, 0.3f, 0f), text.Color);
    }

    [Fact]
    public void ListItemFormatterStacksChildrenAndSizesTheContainer()
    {
        // Pivot at the top-left corner, so y = 0 stays the top and x = 0 the left edge whatever the size becomes.
        var container = UiFactory.CreateRect("container", null);
        container.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(500, 0));
        // The rows measure 40 x 100, 60 x 110 and 80 x 120, all different, so that a swapped row
        // or axis would show.
        var rows = Enumerable.Range(0, 3).Select(i => Row(container, 40 + i * 20, 100 + i * 10)).ToList();

        // The tops follow from the heights above them: 0, -100 and -(100 + 110) = -210. The
        // container's height becomes 330 and its width is left alone.
        new ListItemFormatter(container).FormatFromTop();
        Assert.Equal(new[] { 0f, -100f, -210f }, rows.Select(r => r.LocalPosition.Y));
        Assert.Equal(new Vector2(500, 330), container.Size);

        // The first argument is the start offset and the second the gap: 5, then 5 + 40 + 10 = 55,
        // then 55 + 60 + 10 = 125.
        new ListItemFormatter(container).FormatFromLeft(5, 10);
        Assert.Equal(new[] { 5f, 55f, 125f }, rows.Select(r => r.LocalPosition.X));
        // The width is the sum of the row widths, 40 + 60 + 80 = 180; the offset and the gaps are
        // not counted.
        Assert.Equal(new Vector2(180, 330), container.Size);
    }

    [Fact]
    public void ListItemFormatterMeasuresInTheContainersUnitsUnderAScaledCanvas()
    {
        bed.Input.ScreenSize = new Vector2(540, 960);
        bed.Step();
        var container = UiFactory.CreateRect("container", bed.Canvas.RectTransform);
        container.Pivot = new Vector2(0.5f, 1f);
        var rows = Enumerable.Range(0, 2).Select(_ => Row(container, 50, 100)).ToList();

        // At half scale a row of 100 units covers 50 pixels. Measuring in pixels would give -50
        // and a height of 100 in place of the values below.
        new ListItemFormatter(container).FormatFromTop();

        Assert.Equal(new[] { 0f, -100f }, rows.Select(r => r.LocalPosition.Y));
        Assert.Equal(200f, container.Size.Y);
    }

    [Fact]
    public void VerticalAlignmentRelaysWhenTheNumberOfActiveChildrenChanges()
    {
        var list = UiFactory.CreateRect("list", bed.Canvas.RectTransform);
        var alignment = list.GameObject.AddComponent<VerticalAlignment>();
        alignment.Spacing = 10;
        alignment.UpdateWrapperSize = true;
        var rows = Enumerable.Range(0, 3).Select(i => Row(list, 100, 50 + i * 10)).ToList();

        bed.Step();
        // The heights are 50, 60 and 70 with gaps of 10, so the tops are 0, -60 and -130. The
        // wrapper ends at 130 + 70 = 200, gaps included.
        Assert.Equal(new[] { 0f, -60f, -130f }, rows.Select(r => r.LocalPosition.Y));
        Assert.Equal(200f, list.Size.Y);
        Assert.Equal<RectTransform?>(rows, RectTransformerHelper.GetChilds<RectTransform>(list));

        // A size change alone does not relay.
        rows[0].SizeDelta = new Vector2(100, 500);
        bed.Step();
        Assert.Equal(-60f, rows[1].LocalPosition.Y);

        // The active count drops from 3 to 2, which triggers a new layout. That pass also picks up
        // the earlier size change: 500 + 10 = 510.
        rows[1].GameObject.SetActive(false);
        bed.Step();
        Assert.Equal(new[] { 0f, -510f }, new[] { rows[0], rows[2] }.Select(r => r.LocalPosition.Y));

        // With no active child the last layout stays.
        rows[0].GameObject.SetActive(false);
        rows[2].GameObject.SetActive(false);
        bed.Step();
        Assert.Equal(-510f, rows[2].LocalPosition.Y);
        // 580 is 510 + 70 from the layout before, so the wrapper does not collapse to zero.
        Assert.Equal(580f, list.Size.Y);
    }

    [Fact]
    public void VerticalAlignmentAppliesItsOrder()
    {
        var list = UiFactory.CreateRect("list", bed.Canvas.RectTransform);
        var alignment = list.GameObject.AddComponent<VerticalAlignment>();
        // Set before the first step, so the first layout already uses it. The row of height 30
        // goes on top although it was added last, and the other follows at -30 because no spacing
        // is set.
        alignment.OrderByFunc = children => children.OrderBy(c => c.Size.Y).ToList();
        var tall = Row(list, 100, 90);
        var short_ = Row(list, 100, 30);

        bed.Step();

        Assert.Equal(0f, short_.LocalPosition.Y);
        Assert.Equal(-30f, tall.LocalPosition.Y);
    }

    /// <summary>
    /// Anchors and pivot are all at the top-left, so a row's local position is its own top-left
    /// corner and can be compared directly with sums of sizes.
    /// </summary>
    private static RectTransform Row(RectTransform parent, float width, float height) =>
        UiFactory.CreateRect("row", parent).Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(width, height));
}

/*
 * Checks which UI elements UiTree.Raycast reports under a screen point, and in what order. The
 * constructor sets a 1080 x 1920 screen before it creates the canvas, so canvas units equal screen
 * pixels and the tests use one set of numbers for both. The tests share the hits list, and each
 * raycast replaces what the last one left in it.
 */
using System.Numerics;
using Quelvar.Platform.Core;
using Quelvar.Platform.Input;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Ui;

namespace Quelvar.Platform.Tests.Ui;

public class HitTestTests : IDisposable
{
    private readonly EngineContext context = new();

    public void Dispose() => context.Dispose();

    private readonly HeadlessDriver driver = new();
    private readonly Canvas canvas;
    private readonly List<GameObject> hits = new();

    public HitTestTests()
    {
        _ = new ScriptedInput(driver.Engine) { ScreenSize = new Vector2(1080, 1920) };
        canvas = UiFactory.CreateCanvas();
    }

    [Fact]
    public void ListsTheTargetsUnderThePointFrontMostFirst()
    {
        var back = Box("back", canvas.RectTransform, 0, 0, 1080, 1920);
        var button = Box("button", back.RectTransform, 100, 100, 200, 200);
        var label = UiFactory.CreateText("label", button.RectTransform, "Play", 40, Color.White);
        var front = Box("front", canvas.RectTransform, 150, 150, 100, 100);

        // The point lies in back, in button (100 to 300) and in front (150 to 250). The label is
        // there too but isn't listed, as text is no target until its flag is set.
        UiTree.Raycast(new Vector2(160, 160), hits);
        Assert.Equal(new[] { front.GameObject, button.GameObject, back.GameObject }, hits);

        label.RaycastTarget = true;
        front.GameObject.SetActive(false);
        UiTree.Raycast(new Vector2(160, 160), hits);
        Assert.Equal(new[] { label.GameObject, button.GameObject, back.GameObject }, hits);

        button.RaycastTarget = false;
        back.Enabled = false;
        // Neither switch reaches the children: label is still hit, though its parent is no target
        // and its grandparent is disabled.
        UiTree.Raycast(new Vector2(160, 160), hits);
        Assert.Equal(new[] { label.GameObject }, hits);

        UiTree.Raycast(new Vector2(5000, 5000), hits);
        Assert.Empty(hits);
    }

    [Fact]
    public void SiblingOrderAndCanvasSortOrderDecideWhatIsInFront()
    {
        var a = Box("a", canvas.RectTransform, 0, 0, 500, 500);
        var b = Box("b", canvas.RectTransform, 0, 0, 500, 500);
        // Of two siblings the later one is in front, so b leads until a is moved to the end.
        UiTree.Raycast(new Vector2(10, 10), hits);
        Assert.Equal(new[] { b.GameObject, a.GameObject }, hits);

        a.Transform.SetAsLastSibling();
        UiTree.Raycast(new Vector2(10, 10), hits);
        Assert.Equal(new[] { a.GameObject, b.GameObject }, hits);

        var overlay = UiFactory.CreateCanvas("overlay", sortOrder: 5);
        var top = Box("top", overlay.RectTransform, 0, 0, 100, 100);
        canvas.SortOrder = 1;
        UiTree.Raycast(new Vector2(10, 10), hits);
        Assert.Equal(top.GameObject, hits[0]);
    }

    [Fact]
    public void AMaskHidesItsDescendantsFromTheHitTestOutsideItsRectangle()
    {
        var scroll = UiFactory.CreateScrollView("list", canvas.RectTransform);
        // The viewport takes the heights 1000 to 1400, measured from the scroll view's bottom
        // edge.
        scroll.Viewport.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 1000), new Vector2(1080, 400));
        var row = Box("row", scroll.Content!, 0, -600, 1080, 200);

        UiTree.Raycast(new Vector2(100, 500), hits);
        Assert.Empty(hits);

        row.RectTransform.AnchoredPosition = new Vector2(0, -200);
        UiTree.Raycast(new Vector2(100, 1250), hits);
        Assert.Equal(new[] { row.GameObject }, hits);
    }

    [Fact]
    public void RotatedElementsAreHitInsideTheirOwnRectangleOnly()
    {
        var bar = Box("bar", canvas.RectTransform, 440, 860, 200, 200);
        bar.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        // The box was placed by its corner. With the pivot now in the middle, this position puts
        // the centre where it was, and the rotation turns about it.
        bar.RectTransform.AnchoredPosition = new Vector2(540, 960);
        bar.Transform.LocalRotation = MathUtil.Euler(0, 0, 45);

        // After the turn the corners lie 141.4 units from the centre, straight along the axes. A
        // point 130 to the right is about (91.9, -91.9) in the bar's own axes, within its limit of
        // 100, though the unturned square would miss it.
        UiTree.Raycast(new Vector2(540 + 130, 960), hits);
        Assert.Single(hits);
        // The unturned square would contain this point, but it is 134.4 units from the centre,
        // straight across an edge that is 100 away.
        UiTree.Raycast(new Vector2(540 + 95, 960 + 95), hits);
        Assert.Empty(hits);
    }

    private static Image Box(string name, RectTransform parent, float x, float y, float width, float height)
    {
        var image = UiFactory.CreateImage(name, parent, Color.White);
        // With anchors and pivot at zero, x and y run from the parent's bottom-left corner to the
        // box's own.
        image.RectTransform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        return image;
    }
}

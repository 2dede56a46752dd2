/*
 * Drives a scroll view with scripted wheel and pointer input on a headless engine. The constructor
 * puts a viewport 1000 units high over content 3000 high, then each test queues input and steps
 * the driver to apply it. Drag actions are consumed one per frame, so the step counts decide which
 * pointer position an assertion sees.
 */
using System.Numerics;
using Quelvar.Platform.Core;
using Quelvar.Platform.Input;
using Quelvar.Platform.Ui;

namespace Quelvar.Platform.Tests.Ui;

public class ScrollViewTests : IDisposable
{
    private readonly EngineContext context = new();

    public void Dispose() => context.Dispose();

    private readonly HeadlessDriver driver = new(0.1f);
    private readonly ScriptedInput input;
    private readonly ScrollView scroll;

    public ScrollViewTests()
    {
        // Half-size screen: one screen pixel is two canvas units.
        input = new ScriptedInput(driver.Engine) { ScreenSize = new Vector2(540, 960) };
        var canvas = UiFactory.CreateCanvas();
        scroll = UiFactory.CreateScrollView("list", canvas.RectTransform);
        scroll.Viewport.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1080, 1000));
        scroll.Content!.SizeDelta = new Vector2(0, 3000);
        // With inertia off, offsets follow the input exactly; the glide test turns it back on.
        scroll.Inertia = false;
        driver.Step();
    }

    [Fact]
    public void TheWheelOverTheViewportScrollsWithinTheContent()
    {
        Assert.Equal(2000f, scroll.MaxOffset);
        // Three wheel steps move 360 units, 120 each; a negative amount raises the offset.
        input.Scroll(-3, new Vector2(100, 100));
        driver.Step();
        Assert.Equal(360f, scroll.Offset);

        input.Scroll(-100, new Vector2(100, 100));
        driver.Step();
        Assert.Equal(2000f, scroll.Offset);
        Assert.Equal(0f, scroll.NormalizedPosition);

        // Screen y 900 is canvas y 1800, above the 1000-unit viewport, so this wheel input is
        // ignored.
        input.Scroll(5, new Vector2(100, 900));
        driver.Step();
        Assert.Equal(2000f, scroll.Offset);
    }

    [Fact]
    public void ADragThatBeganInsideMovesTheContentWithTheFinger()
    {
        input.Press(100, 100).MoveTo(100, 150).MoveTo(100, 1500);
        // These frames take the press and the first move: 50 pixels give 100 units. The next move
        // adds 2700 and is clamped to 2000.
        driver.Step(2);
        Assert.True(scroll.IsDragging);
        Assert.Equal(100f, scroll.Offset);
        driver.Step();
        Assert.Equal(2000f, scroll.Offset);

        input.Release();
        driver.Step();
        Assert.False(scroll.IsDragging);

        // Canvas y 1600 is outside the viewport, so no drag begins.
        input.Press(100, 800).MoveTo(100, 700);
        driver.Step(2);
        Assert.Equal(2000f, scroll.Offset);
    }

    [Fact]
    public void InertiaGlidesOnAfterTheFingerIsLiftedAndComesToRest()
    {
        scroll.Inertia = true;
        input.Press(100, 100).MoveTo(100, 110).Release();
        driver.Step(3);
        var atRelease = scroll.Offset;
        driver.Step();
        Assert.True(scroll.Offset > atRelease);
        // Ten seconds of frames; the exact comparison below needs the glide to have stopped, not
        // just slowed.
        driver.Step(100);
        var rest = scroll.Offset;
        driver.Step();
        Assert.Equal(rest, scroll.Offset);
    }
}

/*
 * Each test feeds keys, pad buttons or stick moves into the bed's input, steps frames, and reads
 * which control has the focus or was pressed. The navigation system is ticked by hand after each
 * frame, and learns from a small scope object which screen counts and which control is the
 * default. Tests change that scope while running to imitate a change of screen. The list of
 * pressed names fills through the buttons' own callbacks.
 */
using System.Numerics;
using Assets.Common.Scripts.Components.Buttons;
using Assets.Common.Scripts.Components.InputSystem;
using Assets.Common.Scripts.Contracts.Ui;
using Assets.Common.Scripts.Systems;
using Quelvar.Platform.Core;
using Quelvar.Platform.Input;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Ui;

namespace Quelvar.Common.Tests.Ui;

/// <summary>
/// The keyboard and gamepad focus on a screen of four buttons in a square (a b over c d) and a
/// lower screen under it, with the presses going through the real touch dispatch.
/// </summary>
public class FocusNavigationTests : IDisposable
{
    private readonly EngineContext context = new();

    public void Dispose() => context.Dispose();

    private readonly UiTestBed bed = new();
    private readonly List<string> pressed = new();
    private readonly Scope scope = new();
    private readonly FocusNavigationSystem navigation;
    private readonly RectTransform screen;
    private readonly SimpleButton a, b, c, d;

    public FocusNavigationTests()
    {
        navigation = new FocusNavigationSystem(bed.InputSystem) { Scope = scope };
        // The lower screen has a button of its own but stays outside the scope's root, so a focus
        // on "lower" would mean that the navigation looked beyond the screen on top.
        var lower = UiFactory.CreateRect("Lower", bed.Canvas.RectTransform);
        lower.StretchToParent();
        // The parent is passed here because the screen field, which is the fallback, has not been
        // set yet.
        Button("lower", 100, 100, lower);
        screen = UiFactory.CreateRect("Screen", bed.Canvas.RectTransform);
        screen.StretchToParent();
        // Creation order matters: Tab follows it from a to d, and a is the first control. Y grows
        // upwards, so 1200 is the upper row.
        a = Button("a", 100, 1200);
        b = Button("b", 600, 1200);
        c = Button("c", 100, 700);
        d = Button("d", 600, 700);
        scope.Root = screen.GameObject;
    }

    // Each step is one press; the focus starts on the screen's first control.
    [Theory]
    [InlineData(new[] { Key.Right }, "b")]
    [InlineData(new[] { Key.Down }, "c")]
    [InlineData(new[] { Key.Down, Key.Right, Key.Up }, "b")]
    [InlineData(new[] { Key.Left, Key.Up }, "a")]
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab }, "a")]
    public void ArrowsGoToTheNearestControlThatWayAndTabGoesRoundInOrder(Key[] keys, string expected)
    {
        // The first frame gives a the focus. Without it the first key would meet a system that has
        // no focus to move from.
        Step();
        foreach (var key in keys)
        {
            bed.Input.TapKey(key);
            // Each tap gets two frames. Starting at a, Down, Right, Up passes c and d to reach b,
            // while Left and Up find nothing and leave the focus where it is.
            Step(2);
        }

        Assert.Equal(expected, navigation.Focused!.Name);
    }

    [Fact]
    public void ShiftTabGoesBackAndEnterSpaceAndThePadsAPressTheFocusedControl()
    {
        Step();
        bed.Input.HoldKey(Key.Shift).TapKey(Key.Tab).ReleaseKey(Key.Shift);
        Step(3);
        // Going back from the first control wraps round to the last.
        Assert.Equal("d", navigation.Focused!.Name);

        bed.Input.TapKey(Key.Enter).TapKey(Key.Space).TapPadButton(PadButton.A);
        Step(6);
        Assert.Equal(new[] { "d", "d", "d" }, pressed);
    }

    [Fact]
    public void APressGoesThroughTheTouchDispatchSoABlockerOverTheControlStopsIt()
    {
        // The cover spans x 50 to 350 and y 1150 to 1450, which includes the centre of a at (250,
        // 1300). Added after a under the same parent, it lies over it.
        var cover = bed.Box<BlockingInputComponent>("cover", 50, 1150, 300, 300, screen);
        Step();
        bed.Input.TapKey(Key.Enter);
        Step(2);
        Assert.Empty(pressed);

        cover.GameObject.SetActive(false);
        bed.Input.TapKey(Key.Enter);
        Step(2);
        // Only the second Enter arrives. The focus had stayed on a while the cover was up.
        Assert.Equal(new[] { "a" }, pressed);
    }

    [Fact]
    public void TheFocusStaysOnTheScreenOnTopAndTakesItsDefaultWhenTheScreenChanges()
    {
        scope.Default = d;
        Step();
        Assert.Equal("d", navigation.Focused!.Name);
        // Six tabs from d go a, b, c, d, a, b. The taps queue up and need two frames each, hence
        // the 12 below.
        for (var i = 0; i < 6; i++) bed.Input.TapKey(Key.Tab);
        Step(12);
        Assert.Equal("b", navigation.Focused!.Name);

        // A control that goes away hands the focus on; a screen with none has no focus.
        b.GameObject.SetActive(false);
        Step();
        // The default is preferred over the first control when the focused one disappears, so d
        // follows and not a.
        Assert.Equal("d", navigation.Focused!.Name);
        var empty = UiFactory.CreateRect("Empty", bed.Canvas.RectTransform);
        scope.Root = empty.GameObject;
        // Cleared together with the root, because d belongs to the screen that is no longer in
        // scope.
        scope.Default = null;
        Step();
        Assert.Null(navigation.Focused);
        bed.Input.TapKey(Key.Enter);
        Step(2);
        Assert.Empty(pressed);
    }

    [Fact]
    public void TheDPadAndTheStickMoveOncePerPushAndRepeatWhileHeld()
    {
        Step();
        bed.Input.TapPadButton(PadButton.DPadDown);
        Step(2);
        Assert.Equal("c", navigation.Focused!.Name);

        // The larger axis decides: (0.9, 0.1) counts as right and moves from c to d.
        bed.Input.MoveStick(new Vector2(0.9f, 0.1f));
        Step();
        Assert.Equal("d", navigation.Focused!.Name);
        // The stick swings from right to up without passing the centre, and the new direction
        // counts as a push of its own.
        bed.Input.MoveStick(new Vector2(0.2f, 0.9f));
        Step();
        Assert.Equal("b", navigation.Focused!.Name);

        // Held left for a second at 0.1 s per frame: one move at once, then repeats; from b it is a, and a has nothing further left.
        bed.Input.MoveStick(new Vector2(-1f, 0f));
        Step(10);
        Assert.Equal("a", navigation.Focused!.Name);
        // The stick is let go first, which ends the repeats to the left before the D-pad moves
        // down from a to c.
        bed.Input.MoveStick(Vector2.Zero).TapPadButton(PadButton.DPadDown).MoveStick(new Vector2(0f, -0.1f));
        Step(3);
        Assert.Equal("c", navigation.Focused!.Name);
    }

    [Fact]
    public void TheFrameShowsTheFocusWhileKeysOrAPadAreUsedAndHidesAfterATouch()
    {
        Step();
        // The frame shows from the start, before a key has been used.
        Assert.True(navigation.IsFrameShown);
        var frame = a.Transform.Find("FocusFrame")!.GameObject.GetComponent<Image>()!;
        Assert.True(frame.OutlineWidth > 0f);
        // The frame lies over its control, so as a touch target it would catch the very presses
        // meant for that control.
        Assert.False(frame.RaycastTarget);
        var pad = FocusNavigationSystem.FramePadding;
        // Button a covers (100, 1200) to (400, 1400), and the frame stands out by the padding on
        // all four sides.
        Assert.Equal(new ScreenRect(100 - pad, 1200 - pad, 400 + pad, 1400 + pad), frame.RectTransform.GetScreenRect());

        // This point lies outside all the buttons, so the touch itself, and not a press, hides the
        // frame.
        bed.Input.Tap(1000, 1900);
        Step(2);
        Assert.False(navigation.IsFrameShown);

        bed.Input.TapPadButton(PadButton.DPadRight);
        Step(2);
        Assert.True(navigation.IsFrameShown);
        // Right leads from a to b, so the touch hid the frame but did not lose the focus. The
        // frame is a child of whichever control has it.
        Assert.NotNull(b.Transform.Find("FocusFrame"));
    }

    [Fact]
    public void FocusingARowBelowAScrolledListsViewportScrollsItIntoView()
    {
        var list = UiFactory.CreateScrollView("List", screen);
        list.Viewport.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 0), new Vector2(1080, 400));
        var content = UiFactory.CreateRect("Content", list.Viewport);
        content.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1000));
        list.Content = content;
        var row = UiFactory.CreateImage("row", content, Color.White);
        // The row begins 800 below the top of the content in a viewport 400 high, so it is out of
        // sight until the list scrolls.
        row.RectTransform.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -800), new Vector2(300, 100));
        row.GameObject.AddComponent(new SimpleButton()).Initialize(_ => pressed.Add("row"));
        scope.Default = c;
        Step();

        bed.Input.TapKey(Key.Down);
        Step(2);
        Assert.Equal("row", navigation.Focused!.Name);
        // The row ends at 800 + 100 = 900, and 900 - 400 = 500 is the smallest offset that shows
        // it whole.
        Assert.Equal(500f, list.Offset, 3);
        // The press goes through the touch dispatch, so it also shows that the scrolled row can
        // really be touched.
        bed.Input.TapKey(Key.Enter);
        Step(2);
        Assert.Equal(new[] { "row" }, pressed);
    }

    [Fact]
    public void DownAtTheLastRowOfAListScrollsItByARowForTheListToBringTheNextOneIn()
    {
        var list = UiFactory.CreateScrollView("List", screen);
        list.Viewport.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 0), new Vector2(1080, 400));
        var content = UiFactory.CreateRect("Content", list.Viewport);
        content.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 2000));
        list.Content = content;
        var row = UiFactory.CreateImage("row", content, Color.White);
        // The row takes up 300 to 400 of the content and so ends right at the lower edge of the
        // viewport. It is fully visible, and there is no control below it to move to.
        row.RectTransform.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -300), new Vector2(300, 100));
        row.GameObject.AddComponent(new SimpleButton()).Initialize(_ => { });
        scope.Default = row.GetComponent<SimpleButton>();
        Step();

        bed.Input.TapKey(Key.Down);
        Step(2);
        // The list moves by the height of the row, 100, and the focus keeps its place.
        Assert.Equal(100f, list.Offset, 3);
        bed.Input.TapKey(Key.Up);
        Step(2);
        // Up undoes the scroll first, although c stands above the list and could have taken the
        // focus.
        Assert.Equal(0f, list.Offset, 3);
        Assert.Equal("row", navigation.Focused!.Name);
    }

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            bed.Step();
            // Runs after the bed's frame so that the navigation sees the input of that same frame.
            navigation.TickWithInterval();
        }
    }

    private SimpleButton Button(string name, float x, float y, RectTransform? parent = null)
    {
        // x and y give the lower left corner, and each button is 300 wide and 200 high.
        var button = bed.Box<SimpleButton>(name, x, y, 300, 200, parent ?? screen);
        button.Initialize(_ => pressed.Add(name));
        return button;
    }

    private sealed class Scope : IFocusScope
    {
        public GameObject? Root { get; set; }

        public Component? Default { get; set; }

        public GameObject? FocusRoot => Root;

        public Component? DefaultFocus => Default;
    }
}

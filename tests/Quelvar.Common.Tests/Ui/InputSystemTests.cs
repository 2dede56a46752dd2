/*
 * Checks how touches reach the subscribers on screen: a test places boxes on the bed's canvas,
 * scripts finger actions, steps frames and compares what was called. Button callbacks and the two
 * recorder components write to one shared list, so its order is the order of the calls. The
 * dispatcher's own memory is read through TryGetRecord, which takes a finger id and gives that
 * finger's hit list and start position. xUnit builds a new instance for each test, so no list,
 * canvas or record carries over.
 */
using System.Numerics;
using Assets.Common.Scripts.Components.Buttons;
using Assets.Common.Scripts.Components.InputSubscribers;
using Assets.Common.Scripts.Components.InputSystem;
using Assets.Common.Scripts.Contracts.InputSubscribers;
using Quelvar.Platform.Core;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Input;
using Quelvar.Platform.Scene;

namespace Quelvar.Common.Tests.Ui;

public class InputSystemTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the context exists before the bed below
    /// creates its engine, scene objects and registrations. Keep this field first.
    /// </summary>
    private readonly EngineContext context = new();

    public void Dispose() => context.Dispose();

    private readonly UiTestBed bed = new();
    private readonly List<string> calls = new();

    [Fact]
    public void ATapOnABlockingObjectDoesNotReachTheButtonUnderIt()
    {
        var button = Button("button", 100, 100, 300, 300);
        var blocker = bed.Box<BlockingInputComponent>("blocker", 50, 50, 200, 200);

        // The button spans 100 to 400 on both axes and the blocker 50 to 250, so (150, 150) lies
        // in both. The blocker was created later and is therefore in front.
        bed.Input.Press(150, 150);
        bed.Step();

        Assert.Empty(calls);
        Assert.True(bed.InputSystem.TryGetRecord(0, out var record, out var start));
        Assert.Equal(new ITouchSubscriber[] { blocker }, record);
        Assert.Equal(new Vector2(150, 150), start);

        // (350, 350) is inside the button but past the blocker's edge at 250. The new press
        // replaces the record that finger 0 left behind.
        bed.Input.Release().Press(350, 350);
        bed.Step(2);
        Assert.Equal(new[] { "button@(350, 350)" }, calls);
        Assert.True(bed.InputSystem.TryGetRecord(0, out record, out _));
        Assert.Equal(new ITouchSubscriber[] { button }, record);
    }

    [Fact]
    public void StackedBeginSubscribersAreCalledFrontFirstDownToTheFirstBlockingOne()
    {
        var bottom = Button("bottom", 0, 0, 500, 500);
        var middle = Button("middle", 0, 0, 500, 500);
        var top = Button("top", 0, 0, 500, 500);
        // With blocking off, the walk goes on to "middle", which still blocks, so "bottom" is
        // neither called nor recorded.
        top.BlockInput = false;

        bed.Input.Press(10, 10);
        bed.Step();

        Assert.Equal(new[] { "top@(10, 10)", "middle@(10, 10)" }, calls);
        bed.InputSystem.TryGetRecord(0, out var record, out _);
        Assert.Equal(new ITouchSubscriber[] { top, middle }, record);
        Assert.NotNull(bottom);
    }

    [Fact]
    public void ADragOnTheSteeringAreaCallsItOncePerFrameWithAllMovedTouchesThroughBlockers()
    {
        var area = bed.Box<MoveRecorder>("area", 0, 0, 1080, 1920);
        area.Calls = calls;
        bed.Box<BlockingInputComponent>("hud", 0, 0, 1080, 300);
        // A touch is recorded only while something listens for touches going down, so this button
        // is needed although both presses miss its 100 x 100 corner.
        Button("pause", 0, 0, 100, 100);

        bed.Input.Press(500, 200).Press(600, 200, fingerId: 1);
        bed.Step();
        Assert.Empty(calls);

        bed.Input.MoveTo(520, 200).MoveTo(640, 210, fingerId: 1);
        bed.Step();
        // The area lies under "hud" and is missing from the initial list, which stops at the first
        // blocker, yet it still gets the move. Both fingers arrive in one call.
        Assert.Equal(new[] { "moved 0,1 initial hud" }, calls);

        // Neither finger moves in this frame, so no second call is made.
        bed.Step();
        Assert.Single(calls);
    }

    [Fact]
    public void TheHitListComesFromTheFirstFingerEvenWhenOnlyTheSecondMoves()
    {
        var left = bed.Box<MoveRecorder>("left", 0, 0, 500, 1920);
        left.Calls = calls;
        var right = bed.Box<MoveRecorder>("right", 500, 0, 580, 1920);
        right.Calls = calls;
        // Placed outside the 1080 x 1920 screen: it keeps a touch-begin listener registered
        // without ever being hit.
        Button("any", 2000, 2000, 1, 1);

        bed.Input.Press(100, 100).Press(800, 100, fingerId: 1);
        bed.Step();
        // Finger 1 moves from x 800 to 850, all within "right", which starts at 500. Finger 0
        // rests at (100, 100) over "left", and that position decides who is called.
        bed.Input.MoveTo(850, 100, fingerId: 1);
        bed.Step();

        // Both fingers were recorded with the first finger's hit list, and only the area under it is called.
        Assert.Equal(new[] { "left moved 1 initial left" }, calls);
    }

    [Fact]
    public void EndedTouchesGetTheirDeltaAndRecordAndThenTheRecordIsGone()
    {
        var end = bed.Box<EndRecorder>("end", 0, 0, 1080, 1920);
        end.Calls = calls;
        // Being in front, a blocking button would end the hit list at itself, and "end" would be
        // missing from both lists.
        Button("button", 0, 0, 1080, 1920).BlockInput = false;

        bed.Input.Press(100, 100).MoveTo(160, 80).Release();
        bed.Step(3);

        // The delta runs from the start of the touch to its end: 160 - 100 = 60 and 80 - 100 =
        // -20.
        Assert.Equal(new[] { "button@(100, 100)", "end at (160, 80) delta (60, -20) initial button,end now button,end" }, calls);
        Assert.False(bed.InputSystem.TryGetRecord(0, out _, out _));
    }

    [Fact]
    public void AFrameWithoutTouchesCallsNothingAndKeepsTheRecords()
    {
        Button("button", 0, 0, 100, 100);
        bed.Input.Press(10, 10);
        bed.Step();
        calls.Clear();

        bed.Input.Release();
        bed.Step(3);

        Assert.Empty(calls);
        // No touch-end subscriber is registered here, and the record outlives the release. In the
        // test above, where one is registered, it is gone.
        Assert.True(bed.InputSystem.TryGetRecord(0, out var record, out _));
        Assert.Single(record);
    }

    [Fact]
    public void AnUnboundButtonIsLoggedStaysRegisteredAndStillBlocks()
    {
        // Must come before the tap, as the error is logged while the tap is dispatched.
        using var log = new LogCapture();
        Button("under", 0, 0, 500, 500);
        var unbound = bed.Box<SimpleButton>("unbound", 0, 0, 500, 500);

        bed.Input.Tap(10, 10);
        bed.Step();

        Assert.Empty(calls);
        Assert.Contains(log.Sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'unbound'"));
        // Binding the same component is enough for the next tap to arrive, which shows that the
        // failed call did not unregister it.
        unbound.Initialize(p => calls.Add("bound"));
        bed.Step();
        bed.Input.Tap(10, 10);
        bed.Step();
        Assert.Equal(new[] { "bound" }, calls);
    }

    [Fact]
    public void RegistrationHasNoDuplicatesAndEndsWithTheObject()
    {
        var button = Button("button", 0, 0, 100, 100);
        // The button has registered itself already, so this is a second registration, and
        // switching the object off and on could add another. A duplicate would show up as two
        // calls for one tap.
        bed.InputSystem.Register(button);
        button.GameObject.SetActive(false);
        button.GameObject.SetActive(true);

        bed.Input.Tap(10, 10);
        bed.Step();
        Assert.Single(calls);

        // Kept out of the hit list but still registered: nothing reaches a destroyed button.
        GameObject.Destroy(button.GameObject);
        // Destruction takes effect when a frame runs, so the second tap is scripted after this
        // step.
        bed.Step();
        bed.Input.Tap(10, 10);
        bed.Step(2);
        Assert.Single(calls);
    }

    /// <summary>
    /// Builds a blocking button whose callback writes its name and the touch point to the shared
    /// list. Later calls land in front of earlier ones, so the order of creation in a test is the
    /// stacking order.
    /// </summary>
    private SimpleButton Button(string name, float x, float y, float width, float height)
    {
        var button = bed.Box<SimpleButton>(name, x, y, width, height);
        button.Initialize(p => calls.Add($"{name}@({p.X}, {p.Y})"));
        return button;
    }

    private sealed class LogCapture : IDisposable
    {
        private readonly IDisposable scope;

        /// <summary>
        /// The Sink property's initialiser runs before the constructor body, so the sink exists
        /// when it is handed to Log.Use. The returned scope is kept so that Dispose can end the
        /// redirection.
        /// </summary>
        public LogCapture() => scope = Log.Use(Sink);

        public MemoryLogSink Sink { get; } = new();

        public void Dispose() => scope.Dispose();
    }

    private sealed class MoveRecorder : InputSubscriber, ITouchMoveSubscriber
    {
        /// <summary>
        /// Starts as a private list; a test must assign its own list here, or its assertions will
        /// not see the recorded calls.
        /// </summary>
        public List<string> Calls { get; set; } = new();

        /// <summary>
        /// Leaves the name out for "area", giving "moved 0,1 initial hud", and puts it first for
        /// others, giving "left moved 1 initial left". The cast means that the subscribers listed
        /// must be components.
        /// </summary>
        public void TouchMoveCallback(IReadOnlyList<Touch> movedTouches, IReadOnlyList<ITouchSubscriber> initialTouched) =>
            Calls.Add($"{(Name == "area" ? string.Empty : Name + " ")}moved {string.Join(",", movedTouches.Select(t => t.FingerId))} initial {string.Join(",", initialTouched.Select(s => ((Component)s).Name))}");
    }

    private sealed class EndRecorder : InputSubscriber, ITouchEndSubscriber
    {
        public List<string> Calls { get; set; } = new();

        public void TouchEndCallback(Vector2 endTouchPosition, Vector2 moveDelta, IReadOnlyList<ITouchSubscriber> initialTouches, IReadOnlyList<ITouchSubscriber> endTouches) =>
            Calls.Add($"end at ({endTouchPosition.X}, {endTouchPosition.Y}) delta ({moveDelta.X}, {moveDelta.Y}) initial {Names(initialTouches)} now {Names(endTouches)}");

        private static string Names(IReadOnlyList<ITouchSubscriber> subscribers) => string.Join(",", subscribers.Select(s => ((Component)s).Name));
    }
}

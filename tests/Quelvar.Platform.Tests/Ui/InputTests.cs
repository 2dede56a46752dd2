/*
 * Checks how scripted finger and key events turn into what DeviceInput reports in each frame.
 * Calls on input only queue events, and Frame steps the engine once and returns that frame's
 * touches. A finger shows one phase per frame, so further events for it wait for the following
 * frames.
 */
using System.Numerics;
using Quelvar.Platform.Core;
using Quelvar.Platform.Input;

namespace Quelvar.Platform.Tests.Ui;

public class InputTests : IDisposable
{
    private readonly EngineContext context = new();

    public void Dispose() => context.Dispose();

    private readonly HeadlessDriver driver = new();
    private readonly ScriptedInput input;

    public InputTests() => input = new ScriptedInput(driver.Engine);

    [Fact]
    public void AFingerBeginsMovesRestsAndEndsWithDeltas()
    {
        input.Press(100, 200);
        Assert.Equal(new Touch(0, TouchPhase.Began, new Vector2(100, 200), Vector2.Zero), Frame().Single());

        input.MoveTo(130, 180);
        Assert.Equal(new Touch(0, TouchPhase.Moved, new Vector2(130, 180), new Vector2(30, -20)), Frame().Single());

        // No event is queued, so the finger rests; a delta counts from the frame before, as in 130
        // - 100 = 30 above.
        Assert.Equal(TouchPhase.Stationary, Frame().Single().Phase);

        input.Release();
        Assert.Equal(new Touch(0, TouchPhase.Ended, new Vector2(130, 180), Vector2.Zero), Frame().Single());
        Assert.Empty(Frame());
    }

    [Fact]
    public void ATapBeginsInOneFrameAndEndsInTheNext()
    {
        // Two taps are four events for one finger, so they take four frames.
        input.Tap(10, 10).Tap(20, 20);
        Assert.Equal(new[] { TouchPhase.Began }, Frame().Select(t => t.Phase));
        Assert.Equal(new[] { TouchPhase.Ended }, Frame().Select(t => t.Phase));
        Assert.Equal(new Vector2(20, 20), Frame().Single().Position);
        Assert.Equal(TouchPhase.Ended, Frame().Single().Phase);
    }

    [Fact]
    public void TwoFingersKeepTheOrderTheyWentDownInAndCancelEndsOne()
    {
        input.Press(1, 1, fingerId: 0);
        Frame();
        // Finger 0 gets two moves here. The second comes out a frame later, ahead of the cancel
        // queued after it, so the cancel shows only in the third frame.
        input.Press(2, 2, fingerId: 3).MoveTo(5, 5, fingerId: 0).MoveTo(6, 6, fingerId: 0);
        Assert.Equal(new[] { (0, TouchPhase.Moved), (3, TouchPhase.Began) }, Frame().Select(t => (t.FingerId, t.Phase)));

        input.Cancel(0);
        Assert.Equal(new[] { (0, TouchPhase.Moved), (3, TouchPhase.Stationary) }, Frame().Select(t => (t.FingerId, t.Phase)));
        Assert.Equal(new[] { (0, TouchPhase.Canceled), (3, TouchPhase.Stationary) }, Frame().Select(t => (t.FingerId, t.Phase)));
        Assert.Equal(new[] { 3 }, Frame().Select(t => t.FingerId));
    }

    [Fact]
    public void TheBackKeyIsDownForOneFrame()
    {
        input.PressBack();
        driver.Step();
        Assert.True(DeviceInput.BackKeyDown);
        driver.Step();
        Assert.False(DeviceInput.BackKeyDown);
    }

    [Fact]
    public void InputOfAnotherEngineIsNotSeen()
    {
        input.Press(1, 1);
        driver.Step();
        Assert.Equal(1, DeviceInput.TouchCount);

        // The new driver's engine becomes the current one, and DeviceInput reads from that. It has
        // no scripted input, so there are no touches and the screen size is 1080 x 1920.
        _ = new HeadlessDriver();
        Assert.Equal(0, DeviceInput.TouchCount);
        Assert.Equal(new Vector2(1080, 1920), DeviceInput.ScreenSize);
        Assert.Throws<ArgumentOutOfRangeException>(() => DeviceInput.GetTouch(0));
    }

    private Touch[] Frame()
    {
        driver.Step();
        return DeviceInput.Touches.ToArray();
    }
}

/*
 * Drives the player sideways with touches, keys and the gamepad and reads the result back from its
 * transform. The constructor activates the player and resumes the level, so a test can give input
 * at once and then step the driver. Input only takes effect on a stepped frame, while hub messages
 * set whether play is running. The last test leaves the player alone and steps a swinging
 * component on its own object.
 */
using System.Numerics;
using Assets.Scripts.Components.Go;
using Assets.Scripts.Models.Messages;
using Quelvar.Platform.Input;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Scene;

namespace Quelvar.Fawnstep.Tests.Level;

/// <summary>Drags on the steering area and the arrow keys, through the real touch dispatch, with the level resumed and nothing to land on.</summary>
public sealed class SteeringTests : IDisposable
{
    /// <summary>
    /// MoveSpeed is fixed at 5 because the expected drag distances are worked out from it.
    /// </summary>
    private readonly LevelHarness h = new(tune: s => s.MoveSpeed = 5f);

    public SteeringTests()
    {
        h.Player.GameObject.SetActive(true);
        h.Hub.Send(new ResumeLevelMessage());
    }

    private float X => h.Player.Transform.LocalPosition.X;

    /// <summary>
    /// A drag moves the player by pixels ÷ 1080 × 5, so 216 pixels give 1 and -108 give -0.5. The
    /// last two rows would reach about 3.24 and -2.5, and are held at the borders 2 and -2.
    /// </summary>
    [Theory]
    [InlineData(540f, 216f, 1f)]
    [InlineData(540f, -108f, -0.5f)]
    [InlineData(100f, 700f, 2f)]
    [InlineData(1000f, -540f, -2f)]
    public void AFrameOfDragMovesThePlayerByMoveSpeedPerScreenWidthInsideTheBorders(float start, float pixels, float expected)
    {
        h.Input.Press(start, 900f).MoveTo(start + pixels, 900f);
        h.Driver.Step(2);
        Assert.Equal(expected, X, 5);
        Assert.Equal(new[] { 0f, 0f }, new[] { h.Player.Transform.LocalPosition.Y - Assets.Scripts.Scene.SceneValues.PlayerStart.Y, h.Player.Transform.LocalPosition.Z });
    }

    [Fact]
    public void OnlyTheFirstMovedTouchSteers()
    {
        // The second finger moves 300 pixels left in the same frame. Were both drags added, the
        // player would end near -0.39 instead of 1.
        h.Input.Press(540f, 900f, fingerId: 0).Press(300f, 500f, fingerId: 1)
            .MoveTo(756f, 900f, fingerId: 0).MoveTo(0f, 500f, fingerId: 1);
        h.Driver.Step(2);
        Assert.Equal(1f, X, 5);
    }

    [Fact]
    public void AfterAPauseDragsDoNothingUntilPlayResumes()
    {
        h.Hub.Send(new PauseLevelMessage());
        h.Input.Press(540f, 900f).MoveTo(756f, 900f);
        h.Driver.Step(2);
        Assert.Equal(0f, X);

        h.Hub.Send(new ResumeLevelMessage());
        // The finger has travelled 432 pixels since the press, but only the 216 after the resume
        // count, so the result is 1 and not 2. Movement made during the pause must not be caught
        // up.
        h.Input.MoveTo(972f, 900f);
        h.Driver.Step();
        Assert.Equal(1f, X, 5);
    }

    [Fact]
    public void HeldArrowKeysMoveThePlayerAtASteadySpeedWhilePlayingAndStopAtTheBorder()
    {
        var speed = h.Scene.SteeringArea.KeyboardSpeed;
        h.Input.HoldKey(Key.Right);
        h.Driver.Step(12);
        Assert.Equal(speed * 12 * LevelHarness.Frame, X, 4);

        // Sixty more frames overshoot the border, and the exact comparison shows that X is set to
        // the border itself.
        h.Driver.Step(60);
        Assert.Equal(h.LevelSettings.MaxMoveBorderX, X);

        h.Input.ReleaseKey(Key.Right).HoldKey(Key.A);
        h.Driver.Step(2);
        Assert.True(X < h.LevelSettings.MaxMoveBorderX);

        // Key.A stays held through the stop, so an unchanged X shows that the stop, not a missing
        // input, ends the movement.
        h.Hub.Send(new StopLevelMessage());
        var stopped = X;
        h.Driver.Step(10);
        Assert.Equal(stopped, X);
    }

    // The pad steers at the keyboard's speed: the D-pad and a full push of the stick as a held key,
    // half a push at half of it, a push beyond full or with a key held never faster.
    [Theory]
    [InlineData("dpad-right", 1f)]
    [InlineData("dpad-left", -1f)]
    [InlineData("stick-full-right", 1f)]
    [InlineData("stick-half-left", -0.5f)]
    [InlineData("stick-and-key", 1f)]
    public void TheGamepadSteersAtTheKeyboardsSpeed(string input, float share)
    {
        switch (input)
        {
            case "dpad-right": h.Input.HoldPadButton(PadButton.DPadRight); break;
            case "dpad-left": h.Input.HoldPadButton(PadButton.DPadLeft); break;
            case "stick-full-right": h.Input.MoveStick(new Vector2(1f, 0f)); break;
            // The slight vertical push must not alter the sideways share, which stays at exactly
            // half.
            case "stick-half-left": h.Input.MoveStick(new Vector2(-0.5f, 0.1f)); break;
            case "stick-and-key": h.Input.MoveStick(new Vector2(1f, 0f)).HoldKey(Key.D); break;
        }

        h.Driver.Step(12);
        Assert.Equal(share * h.Scene.SteeringArea.KeyboardSpeed * 12 * LevelHarness.Frame, X, 4);
    }

    [Fact]
    public void TheSwingingComponentReachesTheEndOfItsPhaseInASecondHoldsThereForThatFrameAndTurnsBack()
    {
        var swinging = new GameObject("Swing", active: false);
        var swing = swinging.AddComponent(new MoveOnXAxisComponent { MovementShift = 2f, MovementCurve = AnimationCurve.Linear(-1f, -1f, 1f, 1f) });
        swinging.SetActive(true);

        var frames = 0;
        var before = 0f;
        // Runs until the component flips direction. It leaves before holding the position from
        // just ahead of the turning frame, so the later equality proves that this frame clamps the
        // duration to 1 without moving the object.
        while (!swing.LeftMovement)
        {
            before = swinging.Transform.Position.X;
            h.Driver.Step();
            frames++;
        }

        Assert.InRange(frames * LevelHarness.Frame, 1f, 1f + 1.5f * LevelHarness.Frame);
        Assert.Equal(1f, swing.CurrentDuration);
        Assert.Equal(before, swinging.Transform.Position.X);
        Assert.InRange(before, 1.9f, 2f);

        h.Driver.Step();
        Assert.True(swing.CurrentDuration < 1f);
        Assert.True(swinging.Transform.Position.X < before);
    }

    public void Dispose() => h.Dispose();
}

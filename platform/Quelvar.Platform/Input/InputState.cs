using System.Numerics;

namespace Quelvar.Platform.Input;

/// <summary>
/// The device input of the current frame, written by a feeder (the backend or a scripted input) in
/// the engine's input phase and read through <see cref="DeviceInput"/>.
/// </summary>
public sealed class InputState
{
    private Touch[] touches = new Touch[10];
    private Touch[] frameTouches = Array.Empty<Touch>();
    private int frameTouchCount;
    private bool frameBackKeyDown;
    private float frameScrollWheel;
    private readonly bool[] heldKeys = new bool[Enum.GetValues<Key>().Length];

    public int TouchCount { get; private set; }

    public ReadOnlySpan<Touch> Touches => touches.AsSpan(0, TouchCount);

    /// <summary>Whether the back key went down in this frame.</summary>
    public bool BackKeyDown { get; set; }

    /// <summary>Size of the drawing surface in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1080f, 1920f);

    /// <summary>Where the mouse pointer is, in screen pixels, y up; null without a pointer.</summary>
    public Vector2? PointerPosition { get; set; }

    /// <summary>Wheel movement of this frame in notches; positive away from the user.</summary>
    public float ScrollWheel { get; set; }

    /// <summary>Whether <paramref name="key"/> is held down; a held key stays held from frame to frame.</summary>
    public bool IsKeyDown(Key key) => (uint)key < (uint)heldKeys.Length && heldKeys[(int)key];

    public void SetKey(Key key, bool down)
    {
        if ((uint)key < (uint)heldKeys.Length) heldKeys[(int)key] = down;
    }

    /// <summary>Clears the per-frame values; the screen size, pointer position and held keys stay.</summary>
    public void BeginFrame()
    {
        TouchCount = 0;
        BackKeyDown = false;
        ScrollWheel = 0f;
    }

    /// <summary>
    /// Shapes the frame's input for logic step <paramref name="step"/> of <paramref name="steps"/>
    /// (called before each step of a long frame): a moving finger moves by an equal share in
    /// every step and reaches its frame position in the last; a finger begins or ends, the back
    /// key and the wheel act, in the first step only.
    /// </summary>
    public void BeginStep(int step, int steps)
    {
        if (steps <= 1) return;
        if (step == 0)
        {
            if (frameTouches.Length < touches.Length) frameTouches = new Touch[touches.Length];
            Array.Copy(touches, frameTouches, TouchCount);
            frameTouchCount = TouchCount;
            frameBackKeyDown = BackKeyDown;
            frameScrollWheel = ScrollWheel;
        }

        TouchCount = 0;
        for (var i = 0; i < frameTouchCount; i++)
        {
            var touch = frameTouches[i];
            if (touch.Phase == TouchPhase.Moved)
            {
                var position = PositionAfter(touch, step, steps);
                touches[TouchCount++] = touch with { Position = position, DeltaPosition = position - PositionAfter(touch, step - 1, steps) };
            }
            else if (step == 0)
            {
                touches[TouchCount++] = touch;
            }
            else if (touch.Phase is TouchPhase.Began or TouchPhase.Stationary)
            {
                touches[TouchCount++] = touch with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
            }
        }

        BackKeyDown = step == 0 && frameBackKeyDown;
        ScrollWheel = step == 0 ? frameScrollWheel : 0f;
    }

    /// <summary>After the last logic step of a long frame: the frame's own input again, for whatever reads it until the next frame.</summary>
    public void EndSteps(int steps)
    {
        if (steps <= 1) return;
        Array.Copy(frameTouches, touches, frameTouchCount);
        TouchCount = frameTouchCount;
        BackKeyDown = frameBackKeyDown;
        ScrollWheel = frameScrollWheel;
    }

    // The last step ends exactly where the frame put the finger.
    private static Vector2 PositionAfter(in Touch touch, int step, int steps) =>
        step == steps - 1 ? touch.Position : touch.Position - touch.DeltaPosition * ((steps - 1 - step) / (float)steps);

    public void AddTouch(in Touch touch)
    {
        if (TouchCount == touches.Length) Array.Resize(ref touches, touches.Length * 2);
        touches[TouchCount++] = touch;
    }
}

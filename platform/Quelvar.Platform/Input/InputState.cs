using System.Numerics;

namespace Quelvar.Platform.Input;

/// <summary>
/// The device input of the current frame, written by a feeder (the backend or a scripted input) in
/// the engine's input phase and read through <see cref="DeviceInput"/>.
/// </summary>
public sealed class InputState
{
    /// <summary>How far the stick must be pushed before the pad counts as the device in use.</summary>
    private const float StickUseThreshold = 0.5f;

    private Touch[] touches = new Touch[10];
    private Touch[] frameTouches = Array.Empty<Touch>();
    private int frameTouchCount;
    private bool frameBackKeyDown;
    private float frameScrollWheel;
    private bool[] framePressedKeys = Array.Empty<bool>();
    private bool[] framePressedPadButtons = Array.Empty<bool>();
    private readonly bool[] heldKeys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] pressedKeys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] heldPadButtons = new bool[Enum.GetValues<PadButton>().Length];
    private readonly bool[] pressedPadButtons = new bool[Enum.GetValues<PadButton>().Length];
    private Vector2 leftStick;
    private char[] typed = new char[16];
    private int typedCount;
    private readonly List<string> droppedFiles = new();
    private int frameErases;
    private bool laterStep;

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

    /// <summary>The text typed in this frame, in the order typed (the keyboard's layout applied, control keys left out).</summary>
    public ReadOnlySpan<char> TypedText => typed.AsSpan(0, laterStep ? 0 : typedCount);

    /// <summary>How many times the erase key (Backspace) went down or repeated in this frame.</summary>
    public int Erases
    {
        get => laterStep ? 0 : frameErases;
        private set => frameErases = value;
    }

    /// <summary>The files and folders dropped onto the window in this frame, as full paths.</summary>
    public IReadOnlyList<string> DroppedFiles => laterStep ? [] : droppedFiles;

    /// <summary>Adds a typed character of this frame.</summary>
    public void Type(char character)
    {
        if (typedCount == typed.Length) Array.Resize(ref typed, typed.Length * 2);
        typed[typedCount++] = character;
        LastDevice = InputDevice.Keyboard;
    }

    /// <summary>Counts a press of the erase key in this frame.</summary>
    public void Erase() => frameErases++;

    /// <summary>Adds a file or folder dropped onto the window in this frame.</summary>
    public void Drop(string path) => droppedFiles.Add(path);

    /// <summary>Whether <paramref name="key"/> is held down; a held key stays held from frame to frame.</summary>
    public bool IsKeyDown(Key key) => (uint)key < (uint)heldKeys.Length && heldKeys[(int)key];

    /// <summary>Whether <paramref name="key"/> went down in this frame (or repeated while held).</summary>
    public bool WasKeyPressed(Key key) => (uint)key < (uint)pressedKeys.Length && pressedKeys[(int)key];

    /// <summary>The device the player used last; a key, a pad button or a touch changes it.</summary>
    public InputDevice LastDevice { get; set; } = InputDevice.Keyboard;

    /// <summary>The gamepad's left stick, each axis from -1 to 1, x to the right and y up; zero without a pad.</summary>
    public Vector2 LeftStick
    {
        get => leftStick;
        set
        {
            leftStick = value;
            if (value.LengthSquared() > StickUseThreshold * StickUseThreshold) LastDevice = InputDevice.Gamepad;
        }
    }

    /// <summary>Holds or lets go of a key; going down counts as a press of this frame.</summary>
    public void SetKey(Key key, bool down)
    {
        if ((uint)key >= (uint)heldKeys.Length) return;
        if (down && !heldKeys[(int)key]) PressKey(key);
        heldKeys[(int)key] = down;
    }

    /// <summary>A press of this frame without a change of the held state: the keyboard's repeat of a held key.</summary>
    public void PressKey(Key key)
    {
        if ((uint)key >= (uint)pressedKeys.Length) return;
        pressedKeys[(int)key] = true;
        LastDevice = InputDevice.Keyboard;
    }

    public bool IsPadButtonDown(PadButton button) => (uint)button < (uint)heldPadButtons.Length && heldPadButtons[(int)button];

    /// <summary>Whether <paramref name="button"/> went down in this frame.</summary>
    public bool WasPadButtonPressed(PadButton button) => (uint)button < (uint)pressedPadButtons.Length && pressedPadButtons[(int)button];

    /// <summary>Holds or lets go of a pad button; going down is a press of this frame, and B going down is the back key.</summary>
    public void SetPadButton(PadButton button, bool down)
    {
        if ((uint)button >= (uint)heldPadButtons.Length) return;
        if (down && !heldPadButtons[(int)button])
        {
            pressedPadButtons[(int)button] = true;
            LastDevice = InputDevice.Gamepad;
            if (button == PadButton.B) BackKeyDown = true;
        }

        heldPadButtons[(int)button] = down;
    }

    /// <summary>Clears the per-frame values (touches, keys pressed, typed text, dropped files); the screen size, pointer position, held keys and buttons and the stick stay.</summary>
    public void BeginFrame()
    {
        TouchCount = 0;
        BackKeyDown = false;
        ScrollWheel = 0f;
        typedCount = 0;
        Erases = 0;
        if (droppedFiles.Count > 0) droppedFiles.Clear();
        Array.Clear(pressedKeys);
        Array.Clear(pressedPadButtons);
    }

    /// <summary>
    /// Shapes the frame's input for logic step <paramref name="step"/> of <paramref name="steps"/>
    /// (called before each step of a long frame): a moving finger moves by an equal share in
    /// every step and reaches its frame position in the last; a finger begins or ends, the back
    /// key, the wheel, key or pad-button presses, typing and drops act, in the first step only.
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
            framePressedKeys = Keep(pressedKeys, framePressedKeys);
            framePressedPadButtons = Keep(pressedPadButtons, framePressedPadButtons);
        }
        else
        {
            Array.Clear(pressedKeys);
            Array.Clear(pressedPadButtons);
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
        // Typing, erases and drops act once, like a key press: later steps see none.
        laterStep = step > 0;
    }

    /// <summary>After the last logic step of a long frame: the frame's own input again, for whatever reads it until the next frame.</summary>
    public void EndSteps(int steps)
    {
        if (steps <= 1) return;
        Array.Copy(frameTouches, touches, frameTouchCount);
        TouchCount = frameTouchCount;
        BackKeyDown = frameBackKeyDown;
        ScrollWheel = frameScrollWheel;
        Array.Copy(framePressedKeys, pressedKeys, pressedKeys.Length);
        Array.Copy(framePressedPadButtons, pressedPadButtons, pressedPadButtons.Length);
        laterStep = false;
    }

    private static bool[] Keep(bool[] source, bool[] copy)
    {
        if (copy.Length != source.Length) copy = new bool[source.Length];
        Array.Copy(source, copy, source.Length);
        return copy;
    }

    // The last step ends exactly where the frame put the finger.
    private static Vector2 PositionAfter(in Touch touch, int step, int steps) =>
        step == steps - 1 ? touch.Position : touch.Position - touch.DeltaPosition * ((steps - 1 - step) / (float)steps);

    public void AddTouch(in Touch touch)
    {
        if (touch.Phase == TouchPhase.Began) LastDevice = InputDevice.Pointer;
        if (TouchCount == touches.Length) Array.Resize(ref touches, touches.Length * 2);
        touches[TouchCount++] = touch;
    }
}

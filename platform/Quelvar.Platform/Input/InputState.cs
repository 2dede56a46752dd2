using System.Numerics;

namespace Quelvar.Platform.Input;

/// <summary>
/// The device input of the current frame, written by a feeder (the backend or a scripted input) in
/// the engine's input phase and read through <see cref="DeviceInput"/>.
/// </summary>
public sealed class InputState
{
    /// <summary>How far the stick must be pushed before the pad counts as the device in use.</summary>
    public const float StickUseThreshold = 0.5f;

    private Touch[] touches = new Touch[10];
    private readonly bool[] heldKeys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] pressedKeys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] heldPadButtons = new bool[Enum.GetValues<PadButton>().Length];
    private readonly bool[] pressedPadButtons = new bool[Enum.GetValues<PadButton>().Length];
    private Vector2 leftStick;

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

    /// <summary>Clears the per-frame values; the screen size, pointer position, held keys and buttons and the stick stay.</summary>
    public void BeginFrame()
    {
        TouchCount = 0;
        BackKeyDown = false;
        ScrollWheel = 0f;
        Array.Clear(pressedKeys);
        Array.Clear(pressedPadButtons);
    }

    public void AddTouch(in Touch touch)
    {
        if (touch.Phase == TouchPhase.Began) LastDevice = InputDevice.Pointer;
        if (TouchCount == touches.Length) Array.Resize(ref touches, touches.Length * 2);
        touches[TouchCount++] = touch;
    }
}

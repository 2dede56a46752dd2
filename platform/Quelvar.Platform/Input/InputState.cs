using System.Numerics;

namespace Quelvar.Platform.Input;

/// <summary>
/// The device input of the current frame, written by a feeder (the backend or a scripted input) in
/// the engine's input phase and read through <see cref="DeviceInput"/>.
/// </summary>
public sealed class InputState
{
    private Touch[] touches = new Touch[10];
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

    public void AddTouch(in Touch touch)
    {
        if (TouchCount == touches.Length) Array.Resize(ref touches, touches.Length * 2);
        touches[TouchCount++] = touch;
    }
}

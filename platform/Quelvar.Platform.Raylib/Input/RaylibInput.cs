using System.Numerics;
using Quelvar.Platform.Core;
using Quelvar.Platform.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quelvar.Platform.Raylib.Input;

/// <summary>
/// Feeds the device input from raylib in the engine's input phase: the left mouse button is
/// finger 0, touch points are fingers 1 and up, Escape and Backspace are the back key (raylib's own
/// quit-on-Escape is switched off), the arrow keys, A and D, Tab, Enter, Space and Shift are keys
/// (held for steering, pressed and repeated for moving the focus), the first gamepad is read by
/// <see cref="RaylibGamepad"/>, positions are framebuffer pixels with y up, the screen size is the
/// framebuffer's. Needs the window to be open.
/// Presses are queued, not sampled: a click whose press and release both fall between two frames
/// is down for one frame and up in the next, a key tapped between two frames is pressed and held
/// for one frame, and every back-key press is a frame's back key of its own.
/// </summary>
public sealed class RaylibInput : IDisposable
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys =
    [
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
        (Key.A, KeyboardKey.A),
        (Key.D, KeyboardKey.D),
        (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down),
        (Key.Tab, KeyboardKey.Tab),
        (Key.Enter, KeyboardKey.Enter),
        (Key.Space, KeyboardKey.Space),
    ];

    private readonly InputState state = new();
    private readonly TouchTracker tracker = new();
    private readonly X11ButtonEvents buttonEvents = new();
    private readonly Queue<bool> buttonChanges = new();
    private bool leftDown;
    private int pendingBackPresses;

    public RaylibInput(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        RL.SetExitKey(KeyboardKey.Null);
        DeviceInput.Attach(engine, state);
        engine.InputPhase += Poll;
    }

    public InputState State => state;

    /// <summary>Reads this frame's devices into the input state.</summary>
    public void Poll()
    {
        state.BeginFrame();
        var size = new Vector2(RL.GetRenderWidth(), RL.GetRenderHeight());
        state.ScreenSize = size;
        var screenWidth = Math.Max(1, RL.GetScreenWidth());
        var screenHeight = Math.Max(1, RL.GetScreenHeight());
        var toPixels = new Vector2(size.X / screenWidth, size.Y / screenHeight);

        var mouse = ToScreen(RL.GetMousePosition(), toPixels, size.Y);
        state.PointerPosition = mouse;
        state.ScrollWheel = RL.GetMouseWheelMove();
        // A click or a touch makes the pointer the device in use (the touch tracker says so); so does the wheel. A bare
        // move does not: the window's own placement moves the pointer relative to it at start.
        if (state.ScrollWheel != 0f) state.LastDevice = InputDevice.Pointer;
        pendingBackPresses += KeyPresses.Count(KeyboardKey.Escape) + KeyPresses.Count(KeyboardKey.Backspace);
        state.BackKeyDown = pendingBackPresses > 0;
        if (pendingBackPresses > 0) pendingBackPresses--;
        if (state.BackKeyDown) state.LastDevice = InputDevice.Keyboard;
        foreach (var (key, raylib) in Keys)
        {
            var tapped = KeyPresses.Count(raylib) > 0;
            state.SetKey(key, RL.IsKeyDown(raylib) || tapped);
            if (tapped || RL.IsKeyPressedRepeat(raylib)) state.PressKey(key);
        }

        state.SetKey(Key.Shift, RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift));
        ReadTyping();
        if (RL.IsFileDropped()) ReadDropped();
        RaylibGamepad.Poll(state);

        var wasDown = leftDown;
        if (LeftButtonDown())
        {
            if (!wasDown && buttonEvents.TryGetPointer(out var x, out var y))
            {
                var origin = RL.GetWindowPosition();
                mouse = ToScreen(new Vector2(x - origin.X, y - origin.Y), toPixels, size.Y);
                state.PointerPosition = mouse;
            }

            tracker.Report(0, mouse);
        }
        else
        {
            // On the desktop raylib mirrors the pressed mouse as touch point 0; real touch points come without it.
            var count = RL.GetTouchPointCount();
            for (var i = 0; i < count; i++) tracker.Report(RL.GetTouchPointId(i) + 1, ToScreen(RL.GetTouchPosition(i), toPixels, size.Y));
        }

        tracker.Flush(state);
    }

    private void ReadTyping()
    {
        Span<char> utf16 = stackalloc char[2];
        for (var codepoint = RL.GetCharPressed(); codepoint != 0; codepoint = RL.GetCharPressed())
        {
            if (!System.Text.Rune.TryCreate(codepoint, out var rune) || System.Text.Rune.IsControl(rune)) continue;
            var length = rune.EncodeToUtf16(utf16);
            for (var i = 0; i < length; i++) state.Type(utf16[i]);
        }

        if (RL.IsKeyPressed(KeyboardKey.Backspace) || RL.IsKeyPressedRepeat(KeyboardKey.Backspace)) state.Erase();
    }

    private unsafe void ReadDropped()
    {
        var dropped = RL.LoadDroppedFiles();
        try
        {
            for (var i = 0; i < dropped.Count; i++)
            {
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)dropped.Paths[i]) is { Length: > 0 } path) state.Drop(path);
            }
        }
        finally
        {
            RL.UnloadDroppedFiles(dropped);
        }
    }

    public void Dispose() => buttonEvents.Dispose();

    /// <summary>
    /// The left button as the game sees it this frame: from the queued raw presses and releases,
    /// one change a frame, where the X server gives them; else raylib's sampled state.
    /// </summary>
    private bool LeftButtonDown()
    {
        if (!buttonEvents.IsAvailable) return RL.IsMouseButtonDown(MouseButton.Left);
        buttonEvents.Drain(buttonChanges);
        while (buttonChanges.TryDequeue(out var down))
        {
            // A press elsewhere on the desktop is not the game's; its release then changes nothing.
            if (down && !(RL.IsWindowFocused() && RL.IsCursorOnScreen())) continue;
            if (down == leftDown) continue;
            leftDown = down;
            break;
        }

        return leftDown;
    }

    private static Vector2 ToScreen(Vector2 window, Vector2 toPixels, float height) => new(window.X * toPixels.X, height - window.Y * toPixels.Y);
}

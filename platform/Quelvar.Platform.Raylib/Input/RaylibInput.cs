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
/// </summary>
public sealed class RaylibInput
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
        if (RL.GetMouseDelta() != Vector2.Zero) state.LastDevice = InputDevice.Pointer;
        state.BackKeyDown = RL.IsKeyPressed(KeyboardKey.Escape) || RL.IsKeyPressed(KeyboardKey.Backspace);
        if (state.BackKeyDown) state.LastDevice = InputDevice.Keyboard;
        foreach (var (key, raylib) in Keys)
        {
            state.SetKey(key, RL.IsKeyDown(raylib));
            if (RL.IsKeyPressed(raylib) || RL.IsKeyPressedRepeat(raylib)) state.PressKey(key);
        }

        state.SetKey(Key.Shift, RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift));
        RaylibGamepad.Poll(state);

        if (RL.IsMouseButtonDown(MouseButton.Left))
        {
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

    private static Vector2 ToScreen(Vector2 window, Vector2 toPixels, float height) => new(window.X * toPixels.X, height - window.Y * toPixels.Y);
}

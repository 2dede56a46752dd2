using System.Numerics;
using Quelvar.Platform.Core;

namespace Quelvar.Platform.Input;

/// <summary>
/// The device input as the game reads it: this frame's touches, the back key, the screen size,
/// the pointer and the wheel, keys and gamepad buttons held and pressed, the left stick and the device used last. It reads the state attached to the running engine of
/// the current engine context; with none attached there are no touches and the screen has the reference size.
/// </summary>
public static class DeviceInput
{
    private static readonly InputState empty = new();
    private static InputState Current
    {
        get
        {
            var context = EngineContext.Current;
            return context.Input is { } state && ReferenceEquals(context.InputOwner, context.Engine) ? state : empty;
        }
    }

    public static int TouchCount => Current.TouchCount;

    public static ReadOnlySpan<Touch> Touches => Current.Touches;

    public static bool BackKeyDown => Current.BackKeyDown;

    public static Vector2 ScreenSize => Current.ScreenSize;

    public static Vector2? PointerPosition => Current.PointerPosition;

    public static float ScrollWheel => Current.ScrollWheel;

    /// <summary>The text typed in this frame.</summary>
    public static ReadOnlySpan<char> TypedText => Current.TypedText;

    /// <summary>How many times Backspace went down or repeated in this frame.</summary>
    public static int Erases => Current.Erases;

    /// <summary>The files and folders dropped onto the window in this frame.</summary>
    public static IReadOnlyList<string> DroppedFiles => Current.DroppedFiles;

    /// <summary>Whether a keyboard key is held down in this frame.</summary>
    public static bool IsKeyDown(Key key) => Current.IsKeyDown(key);

    /// <summary>Whether a keyboard key went down (or repeated) in this frame.</summary>
    public static bool WasKeyPressed(Key key) => Current.WasKeyPressed(key);

    public static bool IsPadButtonDown(PadButton button) => Current.IsPadButtonDown(button);

    /// <summary>Whether a gamepad button went down in this frame.</summary>
    public static bool WasPadButtonPressed(PadButton button) => Current.WasPadButtonPressed(button);

    /// <summary>The gamepad's left stick, x to the right and y up, each from -1 to 1.</summary>
    public static Vector2 LeftStick => Current.LeftStick;

    /// <summary>The kind of device the player used last.</summary>
    public static InputDevice LastDevice => Current.LastDevice;

    public static Touch GetTouch(int index)
    {
        var touches = Current.Touches;
        if ((uint)index >= (uint)touches.Length) throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {touches.Length} touches in this frame.");
        return touches[index];
    }

    /// <summary>Before each logic step of a frame of <paramref name="steps"/> steps: see <see cref="InputState.BeginStep"/>.</summary>
    internal static void BeginStep(Engine engine, int step, int steps)
    {
        if (engine.Context.Input is { } state && ReferenceEquals(engine.Context.InputOwner, engine)) state.BeginStep(step, steps);
    }

    /// <summary>After the last logic step of a frame: see <see cref="InputState.EndSteps"/>.</summary>
    internal static void EndSteps(Engine engine, int steps)
    {
        if (engine.Context.Input is { } state && ReferenceEquals(engine.Context.InputOwner, engine)) state.EndSteps(steps);
    }

    /// <summary>Makes <paramref name="inputState"/> the input of <paramref name="engine"/>.</summary>
    public static void Attach(Engine engine, InputState inputState)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(inputState);
        engine.Context.InputOwner = engine;
        engine.Context.Input = inputState;
    }
}

using System.Numerics;
using Quelvar.Platform.Core;

namespace Quelvar.Platform.Input;

/// <summary>
/// Device input for headless runs and tests: presses, moves and releases at screen points, the
/// back key, the wheel, keys, gamepad buttons and the left stick, queued now and applied in the
/// input phase of the next frames. Each finger takes one queued step per frame, so a press, two
/// moves and a release queued together give a touch that begins, moves twice and ends in four
/// frames; the back key, the wheel, the stick and every key and button likewise take one step per
/// frame each.
/// </summary>
public sealed class ScriptedInput
{
    private const int BackChannel = int.MinValue;
    private const int WheelChannel = int.MinValue + 1;
    private const int StickChannel = int.MinValue + 2;
    private const int KeyChannels = int.MinValue + 16;
    private const int PadChannels = int.MinValue + 64;
    private const int TextChannel = int.MinValue + 3;

    private readonly InputState state = new();
    private readonly TouchTracker tracker = new();
    private readonly Queue<Command> commands = new();
    private readonly Dictionary<int, Vector2> down = new();
    private readonly List<int> changedThisFrame = new();

    public ScriptedInput(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        DeviceInput.Attach(engine, state);
        engine.InputPhase += Apply;
    }

    public Vector2 ScreenSize
    {
        get => state.ScreenSize;
        set => state.ScreenSize = value;
    }

    public ScriptedInput Press(Vector2 position, int fingerId = 0) => Enqueue(CommandKind.Press, fingerId, position);

    public ScriptedInput Press(float x, float y, int fingerId = 0) => Press(new Vector2(x, y), fingerId);

    public ScriptedInput MoveTo(Vector2 position, int fingerId = 0) => Enqueue(CommandKind.Move, fingerId, position);

    public ScriptedInput MoveTo(float x, float y, int fingerId = 0) => MoveTo(new Vector2(x, y), fingerId);

    public ScriptedInput Release(int fingerId = 0) => Enqueue(CommandKind.Release, fingerId, default);

    public ScriptedInput Cancel(int fingerId = 0) => Enqueue(CommandKind.Cancel, fingerId, default);

    /// <summary>A press at a point, released a frame later.</summary>
    public ScriptedInput Tap(Vector2 position, int fingerId = 0) => Press(position, fingerId).Release(fingerId);

    public ScriptedInput Tap(float x, float y, int fingerId = 0) => Tap(new Vector2(x, y), fingerId);

    /// <summary>Holds a key from the next frame on, until <see cref="ReleaseKey"/>.</summary>
    public ScriptedInput HoldKey(Key key) => Enqueue(CommandKind.KeyDown, (int)key, default);

    public ScriptedInput ReleaseKey(Key key) => Enqueue(CommandKind.KeyUp, (int)key, default);

    /// <summary>A key that goes down in one frame and up in the next.</summary>
    public ScriptedInput TapKey(Key key) => HoldKey(key).ReleaseKey(key);

    public ScriptedInput HoldPadButton(PadButton button) => Enqueue(CommandKind.PadDown, (int)button, default);

    public ScriptedInput ReleasePadButton(PadButton button) => Enqueue(CommandKind.PadUp, (int)button, default);

    /// <summary>A gamepad button that goes down in one frame and up in the next.</summary>
    public ScriptedInput TapPadButton(PadButton button) => HoldPadButton(button).ReleasePadButton(button);

    /// <summary>Puts the left stick at <paramref name="position"/> (x right, y up) until moved again.</summary>
    public ScriptedInput MoveStick(Vector2 position) => Enqueue(CommandKind.Stick, 0, position);

    public ScriptedInput PressBack() => Enqueue(CommandKind.Back, BackChannel, default);

    /// <summary>Text typed in one frame.</summary>
    public ScriptedInput Type(string text) => Enqueue(CommandKind.Type, 0, default, text: text);

    /// <summary>Backspace pressed in one frame: an erase and, as on the keyboard, the back key.</summary>
    public ScriptedInput Erase() => Enqueue(CommandKind.Erase, 0, default);

    /// <summary>Files or folders dropped onto the window in one frame.</summary>
    public ScriptedInput Drop(params string[] paths) => Enqueue(CommandKind.Drop, 0, default, text: string.Join('\n', paths));

    /// <summary>Wheel notches over a point (the pointer moves there).</summary>
    public ScriptedInput Scroll(float notches, Vector2 position) => Enqueue(CommandKind.Scroll, 0, position, notches);

    private ScriptedInput Enqueue(CommandKind kind, int fingerId, Vector2 position, float amount = 0f, string? text = null)
    {
        commands.Enqueue(new Command(kind, fingerId, position, amount, text));
        return this;
    }

    private void Apply()
    {
        state.BeginFrame();
        changedThisFrame.Clear();
        while (commands.Count > 0)
        {
            var command = commands.Peek();
            var channel = command.Kind switch
            {
                CommandKind.Back or CommandKind.Erase => BackChannel,
                CommandKind.Type or CommandKind.Drop => TextChannel,
                CommandKind.Scroll => WheelChannel,
                CommandKind.Stick => StickChannel,
                CommandKind.KeyDown or CommandKind.KeyUp => KeyChannels + command.FingerId,
                CommandKind.PadDown or CommandKind.PadUp => PadChannels + command.FingerId,
                _ => command.FingerId,
            };
            if (changedThisFrame.Contains(channel)) break;
            commands.Dequeue();
            switch (command.Kind)
            {
                case CommandKind.Press:
                    down[command.FingerId] = command.Position;
                    break;
                case CommandKind.Move:
                    if (down.ContainsKey(command.FingerId)) down[command.FingerId] = command.Position;
                    break;
                case CommandKind.Release:
                    down.Remove(command.FingerId);
                    break;
                case CommandKind.Cancel:
                    down.Remove(command.FingerId);
                    tracker.Cancel(command.FingerId);
                    break;
                case CommandKind.Back:
                    state.BackKeyDown = true;
                    break;
                case CommandKind.Erase:
                    state.Erase();
                    state.BackKeyDown = true;
                    break;
                case CommandKind.Type:
                    foreach (var character in command.Text!) state.Type(character);
                    break;
                case CommandKind.Drop:
                    foreach (var path in command.Text!.Split('\n')) state.Drop(path);
                    break;
                case CommandKind.Scroll:
                    state.ScrollWheel += command.Amount;
                    state.PointerPosition = command.Position;
                    break;
                case CommandKind.KeyDown or CommandKind.KeyUp:
                    state.SetKey((Key)command.FingerId, command.Kind == CommandKind.KeyDown);
                    break;
                case CommandKind.PadDown or CommandKind.PadUp:
                    state.SetPadButton((PadButton)command.FingerId, command.Kind == CommandKind.PadDown);
                    break;
                case CommandKind.Stick:
                    state.LeftStick = command.Position;
                    break;
            }

            changedThisFrame.Add(channel);
        }

        foreach (var (fingerId, position) in down)
        {
            tracker.Report(fingerId, position);
            if (fingerId == 0) state.PointerPosition = position;
        }

        tracker.Flush(state);
    }

    private enum CommandKind
    {
        Press,
        Move,
        Release,
        Cancel,
        Back,
        Scroll,
        KeyDown,
        KeyUp,
        PadDown,
        PadUp,
        Stick,
        Type,
        Erase,
        Drop,
    }

    // FingerId names the key or the button for key and button commands.
    private readonly record struct Command(CommandKind Kind, int FingerId, Vector2 Position, float Amount, string? Text);
}

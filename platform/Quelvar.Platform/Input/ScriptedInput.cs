using System.Numerics;
using Quelvar.Platform.Core;

namespace Quelvar.Platform.Input;

/// <summary>
/// Device input for headless runs and tests: presses, moves and releases at screen points, the
/// back key and the wheel, queued now and applied in the input phase of the next frames. Each
/// finger takes one queued step per frame, so a press, two moves and a release queued together
/// give a touch that begins, moves twice and ends in four frames; the back key and the wheel
/// likewise take one step per frame each.
/// </summary>
public sealed class ScriptedInput
{
    private const int BackChannel = int.MinValue;
    private const int WheelChannel = int.MinValue + 1;

    private readonly InputState state = new();
    private readonly TouchTracker tracker = new();
    private readonly Queue<Command> commands = new();
    private readonly Dictionary<int, Vector2> down = new();
    private readonly List<int> changedThisFrame = new();
    private readonly Queue<(Key Key, bool Down)> pendingKeys = new();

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
    public ScriptedInput HoldKey(Key key)
    {
        pendingKeys.Enqueue((key, true));
        return this;
    }

    public ScriptedInput ReleaseKey(Key key)
    {
        pendingKeys.Enqueue((key, false));
        return this;
    }

    public ScriptedInput PressBack() => Enqueue(CommandKind.Back, BackChannel, default);

    /// <summary>Wheel notches over a point (the pointer moves there).</summary>
    public ScriptedInput Scroll(float notches, Vector2 position) => Enqueue(CommandKind.Scroll, 0, position, notches);

    private ScriptedInput Enqueue(CommandKind kind, int fingerId, Vector2 position, float amount = 0f)
    {
        commands.Enqueue(new Command(kind, fingerId, position, amount));
        return this;
    }

    private void Apply()
    {
        state.BeginFrame();
        changedThisFrame.Clear();
        while (pendingKeys.TryDequeue(out var key)) state.SetKey(key.Key, key.Down);
        while (commands.Count > 0)
        {
            var command = commands.Peek();
            var channel = command.Kind switch
            {
                CommandKind.Back => BackChannel,
                CommandKind.Scroll => WheelChannel,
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
                case CommandKind.Scroll:
                    state.ScrollWheel += command.Amount;
                    state.PointerPosition = command.Position;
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
    }

    private readonly record struct Command(CommandKind Kind, int FingerId, Vector2 Position, float Amount);
}

using System.Collections;
using Quelvar.Platform.Scene;

namespace Quelvar.Platform.Routines;

/// <summary>
/// Handle of a frame-stepped routine. Another routine can yield it to wait until this one has
/// ended; a stopped routine never ends, so whatever waits on it is dropped with it.
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal readonly List<Routine> Waiters = new();

    internal Routine(Component host, IEnumerator body)
    {
        Host = host;
        Stack.Push(body);
    }

    public Component Host { get; }

    public RoutineState State { get; internal set; } = RoutineState.Running;

    public bool IsRunning => State == RoutineState.Running;

    public bool HasEnded => State == RoutineState.Ended;

    internal RoutineWait Wait { get; set; }

    internal long ResumeFrame { get; set; }

    internal double ResumeTime { get; set; }

    internal IYieldCondition? Condition { get; set; }
}

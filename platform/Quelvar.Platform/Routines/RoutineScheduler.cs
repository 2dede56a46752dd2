using System.Collections;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Timing;

namespace Quelvar.Platform.Routines;

/// <summary>
/// Steps routines. A routine's first step runs inside <see cref="Start"/>. Yielding null waits
/// for the next frame's routine phase; a <see cref="WaitForSeconds"/> resumes in the first routine
/// phase at which that much game time has passed; a <see cref="Routine"/> resumes right after that
/// routine has ended (at the next phase if it had already ended); a nested enumerator runs in
/// place; <see cref="WaitForEndOfFrame"/> resumes after drawing. Stopping is final.
/// </summary>
public sealed class RoutineScheduler
{
    private const double TimeEpsilon = 1e-6;

    private readonly List<Routine> routines = new();
    private List<Routine> endOfFrame = new();
    private List<Routine> endOfFrameRunning = new();
    private Routine[] snapshot = new Routine[64];
    private bool hasDead;

    /// <summary>Reports an exception raised inside a routine step; the routine then ends.</summary>
    internal Action<Exception> OnError { get; set; } = Diagnostics.Log.Exception;

    public int Count => routines.Count;

    public Routine Start(Component host, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(body);
        if (!host.GameObject.ActiveInHierarchy || host.GameObject.IsDestroyed)
        {
            throw new InvalidOperationException($"Routine cannot be started on '{host.GameObject.Name}': the object is inactive.");
        }

        var routine = new Routine(host, body);
        routines.Add(routine);
        Step(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        if (routine.State != RoutineState.Running) return;
        routine.State = RoutineState.Stopped;
        routine.Stack.Clear();
        hasDead = true;
        endOfFrame.Remove(routine);
        // Nothing waiting on a stopped routine is ever resumed; drop the waiters with it.
        var waiters = routine.Waiters;
        for (var i = 0; i < waiters.Count; i++) Stop(waiters[i]);
        waiters.Clear();
    }

    public void StopAll(Component host)
    {
        for (var i = 0; i < routines.Count; i++)
        {
            if (routines[i].Host == host) Stop(routines[i]);
        }
    }

    public void StopAll(GameObject gameObject)
    {
        for (var i = 0; i < routines.Count; i++)
        {
            if (routines[i].Host.GameObject == gameObject) Stop(routines[i]);
        }
    }

    /// <summary>Resumes every routine whose frame or timed wait is over, in start order.</summary>
    internal void RunRoutinePhase()
    {
        var count = routines.Count;
        if (snapshot.Length < count) snapshot = new Routine[Math.Max(count, snapshot.Length * 2)];
        routines.CopyTo(snapshot);
        var frame = Time.FrameCount;
        var now = Time.GameTimeDouble;
        for (var i = 0; i < count; i++)
        {
            var routine = snapshot[i];
            snapshot[i] = null!;
            if (routine.State != RoutineState.Running) continue;
            var due = routine.Wait switch
            {
                RoutineWait.Frame => routine.ResumeFrame <= frame,
                RoutineWait.Seconds => routine.ResumeFrame <= frame && now + TimeEpsilon >= routine.ResumeTime,
                RoutineWait.Condition => routine.ResumeFrame <= frame && !routine.Condition!.KeepWaiting,
                _ => false,
            };
            if (due) Step(routine);
        }

        Compact();
    }

    /// <summary>Resumes the routines that wait for the end of the frame.</summary>
    internal void RunEndOfFramePhase()
    {
        if (endOfFrame.Count == 0) return;
        (endOfFrame, endOfFrameRunning) = (endOfFrameRunning, endOfFrame);
        foreach (var routine in endOfFrameRunning)
        {
            if (routine.State == RoutineState.Running) Step(routine);
        }

        endOfFrameRunning.Clear();

        Compact();
    }

    private void Step(Routine routine)
    {
        while (routine.State == RoutineState.Running)
        {
            var top = routine.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception exception)
            {
                OnError(exception);
                routine.Stack.Clear();
                End(routine);
                return;
            }

            if (routine.State != RoutineState.Running) return;
            if (!moved)
            {
                routine.Stack.Pop();
                if (routine.Stack.Count == 0)
                {
                    End(routine);
                    return;
                }

                continue;
            }

            routine.Condition = null;
            switch (top.Current)
            {
                case IEnumerator nested:
                    routine.Stack.Push(nested);
                    continue;
                case WaitForSeconds wait:
                    routine.Wait = RoutineWait.Seconds;
                    routine.ResumeFrame = Time.FrameCount + 1;
                    routine.ResumeTime = Time.GameTimeDouble + wait.Seconds;
                    return;
                case WaitForEndOfFrame:
                    routine.Wait = RoutineWait.EndOfFrame;
                    endOfFrame.Add(routine);
                    return;
                case Routine other when other.State == RoutineState.Running:
                    routine.Wait = RoutineWait.OtherRoutine;
                    other.Waiters.Add(routine);
                    return;
                case Routine other when other.State == RoutineState.Stopped:
                    Stop(routine);
                    return;
                case IYieldCondition condition:
                    routine.Wait = RoutineWait.Condition;
                    routine.Condition = condition;
                    routine.ResumeFrame = Time.FrameCount + 1;
                    return;
                default:
                    // null, an already ended routine, or any other value: wait one frame.
                    routine.Wait = RoutineWait.Frame;
                    routine.ResumeFrame = Time.FrameCount + 1;
                    return;
            }
        }
    }

    private void End(Routine routine)
    {
        routine.State = RoutineState.Ended;
        hasDead = true;
        // An ended routine takes no new waiters, so its list can be walked in place.
        var waiters = routine.Waiters;
        for (var i = 0; i < waiters.Count; i++)
        {
            if (waiters[i].State == RoutineState.Running) Step(waiters[i]);
        }

        waiters.Clear();
    }

    private void Compact()
    {
        if (!hasDead) return;
        hasDead = false;
        routines.RemoveAll(static r => r.State != RoutineState.Running);
    }
}

/*
 * Checks when coroutines start, resume, end and stop, using iterators that write to a log as they
 * advance. StartCoroutine runs an iterator up to its first yield, and driver.Step moves the rest
 * on, so each test compares the log before and after stepping. The frame time of 1/64 s is exact
 * in binary, which keeps summed game times exact too.
 */
using System.Collections;
using Quelvar.Platform.Core;
using Quelvar.Platform.Routines;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Timing;

namespace Quelvar.Platform.Tests.Core;

public class RoutineTests : IDisposable
{
    private readonly EngineContext context = new();

    public void Dispose() => context.Dispose();

    private readonly HeadlessDriver driver = new(1f / 64f);
    private readonly Component host;
    private readonly List<string> log = new();

    /// <summary>
    /// Field initializers run first, from top to bottom, so the context and the driver exist before
    /// the host object is created here.
    /// </summary>
    public RoutineTests() => host = new GameObject("host").AddComponent<HostComponent>();

    [Fact]
    public void FirstStepRunsInsideStartAndFrameWaitsResumeNextFrame()
    {
        var routine = host.StartCoroutine(Steps("a", 2));
        Assert.Equal(new[] { "a0" }, log);
        Assert.True(routine.IsRunning);

        driver.Step();
        Assert.Equal(new[] { "a0", "a1" }, log);
        driver.Step();
        Assert.True(routine.HasEnded);
    }

    [Fact]
    public void TimedWaitResumesInTheFirstPhaseAfterThatMuchGameTimeAlsoInsideALongFrame()
    {
        host.StartCoroutine(Timed(0.3f));
        // 19 steps give 19/64 = 0.296875 s, just short of 0.3; the 20th reaches 0.3125 s.
        driver.Step(19);
        Assert.Empty(log);
        driver.Step();
        Assert.Equal(new[] { $"resumed at {0.3125f}" }, log);

        // A frame of 0.125 s runs as eight steps of 1/64 s: the wait ends in the step that reaches it.
        log.Clear();
        host.StartCoroutine(Timed(0.05f));
        driver.FrameTime = 0.125f;
        driver.Step();
        // 0.05 s is 3.2 steps of 1/64 s, so the wait ends in the fourth of the eight steps, 0.0625
        // s after it began.
        Assert.Equal(new[] { $"resumed at {0.3125f + 0.0625f}" }, log);
    }

    [Fact]
    public void WaitingOnARoutineResumesRightAfterItEndsAndAtOnceIfAlreadyEnded()
    {
        var inner = host.StartCoroutine(Steps("in", 1));
        host.StartCoroutine(WaitFor(inner, "outer"));
        driver.Step();
        Assert.Equal(new[] { "in0", "in1", "outer" }, log);

        log.Clear();
        host.StartCoroutine(WaitFor(inner, "late"));
        // Even when the awaited routine has already ended, the waiter does not go on inside
        // StartCoroutine; it resumes in the next step.
        Assert.Empty(log);
        driver.Step();
        Assert.Equal(new[] { "late" }, log);
    }

    [Fact]
    public void StoppedRoutineIsNeverSteppedAgainNorAreItsWaiters()
    {
        var inner = host.StartCoroutine(Steps("in", 5));
        var waiter = host.StartCoroutine(WaitFor(inner, "never"));
        host.StopCoroutine(inner);
        driver.Step(10);

        Assert.Equal(new[] { "in0" }, log);
        Assert.Equal(RoutineState.Stopped, inner.State);
        Assert.Equal(RoutineState.Stopped, waiter.State);
        // Stopping the inner routine also stops its waiter, so neither stays registered with the
        // engine.
        Assert.Equal(0, driver.Engine.Routines.Count);
    }

    [Fact]
    public void NestedRoutineRunsInPlace()
    {
        host.StartCoroutine(Nesting());
        Assert.Equal(new[] { "before", "n0" }, log);
        driver.Step();
        // The nested iterator ends right after logging n1, and the outer one goes on in that same
        // step without losing a frame.
        Assert.Equal(new[] { "before", "n0", "n1", "after" }, log);
    }

    [Fact]
    public void DeactivatingTheHostStopsItsRoutines()
    {
        var routine = host.StartCoroutine(Steps("a", 3));
        host.GameObject.SetActive(false);
        driver.Step(3);
        Assert.Equal(RoutineState.Stopped, routine.State);
        Assert.Equal(new[] { "a0" }, log);
        Assert.Throws<InvalidOperationException>(() => host.StartCoroutine(Steps("b", 1)));
    }

    private IEnumerator Steps(string name, int waits)
    {
        for (var i = 0; i <= waits; i++)
        {
            log.Add($"{name}{i}");
            // No yield follows the last entry, so the routine ends in the step that logs it: waits
            // = 2 logs three entries with two yields.
            if (i < waits) yield return null;
        }
    }

    private IEnumerator Timed(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        log.Add($"resumed at {Time.GameTime}");
    }

    private IEnumerator WaitFor(Routine other, string name)
    {
        yield return other;
        log.Add(name);
    }

    private IEnumerator Nesting()
    {
        log.Add("before");
        yield return Steps("n", 1);
        log.Add("after");
    }

    private sealed class HostComponent : Component
    {
    }
}

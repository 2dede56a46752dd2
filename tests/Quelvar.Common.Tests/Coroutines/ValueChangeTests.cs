/*
 * Checks the frame timing and the values of the builder extensions: value changes, actions, waits,
 * intervals and joins. Callbacks record their value or frame, and the tests compare the lists
 * exactly. That works because a step is 1/64 second and the durations are multiples of it, so the
 * sums carry no rounding error. Run makes the first call at once, and the driver's steps bring the
 * others.
 */
using System.Numerics;
using Assets.Common.Scripts.Coroutines;
using Assets.Common.Scripts.Coroutines.Extensions;
using Quelvar.Platform.Core;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Timing;

namespace Quelvar.Common.Tests.Coroutines;

public class ValueChangeTests : IDisposable
{
    private readonly EngineContext context = new();

    public void Dispose() => context.Dispose();

    private readonly HeadlessDriver driver = new(1f / 64f);
    private readonly CoroutineFactory factory;

    /// <summary>
    /// One step is taken up front, so runs started at the beginning of a test begin at frame 1, not
    /// 0.
    /// </summary>
    public ValueChangeTests()
    {
        factory = new CoroutineFactory(new GameObject("host").AddComponent<Host>());
        driver.Step();
    }

    /// <summary>
    /// 1/16 second is four frames of 1/64, hence four calls rising by 0.25. The first comes inside
    /// Run at frame 1, the last at frame 4, and the next entry runs at frame 5.
    /// </summary>
    [Fact]
    public void FloatChangeMakesCeilDurationOverFrameCallsAndEndsAFrameLater()
    {
        var values = new List<string>();
        factory.Create()
            .ChangeValue(0f, 1f, v => values.Add($"{v}@{Time.FrameCount}"), 1f / 16f)
            .AddAction(() => values.Add($"next@{Time.FrameCount}"))
            .Run();
        Assert.Equal(new[] { "0.25@1" }, values);

        driver.Step(5);
        Assert.Equal(new[] { "0.25@1", "0.5@2", "0.75@3", "1@4", "next@5" }, values);
    }

    /// <summary>
    /// These overloads call once more than the float one: four frames bring the time to exactly 1,
    /// and the target is then passed again, hence 4 twice. The exact step size is what makes it
    /// land there.
    /// </summary>
    [Fact]
    public void VectorAndColourChangesMakeAFifthCallWhenTLandsOnOne()
    {
        var vectors = new List<Vector3>();
        var colours = new List<Color>();
        factory.Create().InParallel()
            .ChangeValue(Vector3.Zero, new Vector3(4, 0, 0), vectors.Add, 1f / 16f)
            .ChangeValue(Color.Black, Color.White, colours.Add, 1f / 16f)
            .Run();
        driver.Step(6);

        Assert.Equal(new[] { 1f, 2f, 3f, 4f, 4f }, vectors.Select(v => v.X));
        Assert.Equal(5, colours.Count);
        Assert.Equal(Color.White, colours[^1]);
    }

    /// <summary>
    /// The target comes inside Run with no start value before it, and the next entry still follows
    /// one frame later.
    /// </summary>
    [Fact]
    public void ZeroDurationPassesTheTargetOnceAtTheStart()
    {
        var values = new List<string>();
        factory.Create()
            .ChangeValue(3f, 7f, v => values.Add($"{v}@{Time.FrameCount}"), 0f)
            .AddAction(() => values.Add($"next@{Time.FrameCount}"))
            .Run();
        Assert.Equal(new[] { "7@1" }, values);
        driver.Step(3);
        Assert.Equal(new[] { "7@1", "next@2" }, values);
    }

    [Fact]
    public void ReplayRepeatsFromTheStoredOrTheFreshlyReadInitialValue()
    {
        var fixedRun = new List<float>();
        var current = 10f;
        var readRun = new List<float>();
        var fixedBuilder = factory.Create().ChangeValue(0f, 1f, fixedRun.Add, 1f / 64f);
        // The start value is a function here, read again for each run. From 10 the two frames give
        // 5 and 0; with current set to 100 the replay opens at 50.
        var readBuilder = factory.Create().ChangeValue(() => current, 0f, v => { current = v; readRun.Add(v); }, 1f / 32f);

        fixedBuilder.Run();
        driver.Step(2);
        fixedBuilder.Run();
        readBuilder.Run();
        driver.Step(3);
        current = 100f;
        readBuilder.Run();

        Assert.Equal(new[] { 1f, 1f }, fixedRun);
        Assert.Equal(new[] { 5f, 0f, 50f }, readRun);
    }

    [Fact]
    public void ActionsWaitsAndIntervalsKeepTheirTiming()
    {
        var log = new List<string>();
        factory.Create()
            .AddAction(() => log.Add($"action@{Time.FrameCount}"))
            .Wait(1f / 32f)
            .CallAfterInterval(() => log.Add($"interval@{Time.FrameCount}"), 1f / 64f)
            .CallAfterInterval(() => log.Add($"zero@{Time.FrameCount}"), 0f)
            .Run();

        Assert.Equal(new[] { "action@1" }, log);
        driver.Step(8);
        // Four frames lie between the entries: two for the wait, one for the interval and one that
        // the sequence needs to move past the action. The zero interval adds none.
        Assert.Equal(new[] { "action@1", "interval@5", "zero@5" }, log);
    }

    [Fact]
    public void JoinEntryWaitsForARoutineItDoesNotHold()
    {
        var log = new List<string>();
        var other = factory.Create().Wait(1f / 16f).Run();
        var routine = other.GetCoroutine()!;
        var builder = factory.Create().Join(routine).AddAction(() => log.Add($"after@{Time.FrameCount}")).Run();
        // Stopping the builder must not end the routine, which belongs to the other one. The
        // second run can therefore still wait for it: four frames from frame 1, and the action one
        // frame later, at 6.
        builder.Stop();
        Assert.True(routine.IsRunning);

        builder.Run();
        driver.Step(6);
        Assert.Equal(new[] { "after@6" }, log);
    }

    private sealed class Host : Component
    {
    }
}

/*
 * Checks how the tick system finds its listeners among the container's registrations and when it
 * runs them. Listeners are picked up by UpdateRegistrations, so it must be called after
 * registering. A driver step sets the frame time, and a manual Tick adds it to each listener's
 * total. The counter notes the frame number of each run.
 */
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Systems;
using Quelvar.Platform.Core;

namespace Quelvar.Common.Tests.Spine;

public class TickSystemTests : IDisposable
{
    private const float FrameTime = 0.4f;

    private readonly EngineContext context = new();
    private readonly TickSystem tickSystem = new();

    public void Dispose() => context.Dispose();

    [Fact]
    public void IntervalsDecideWhichFramesRunAndTheRemainderIsDropped()
    {
        var everyFrame = new Counter(0f);
        var everySecond = new Counter(1f);
        var never = new Counter(null);
        DiContainer.RegisterInstance(everyFrame);
        // Stored under object, yet still found: the instance counts, not the key. The array in the
        // next registration is no listener, so its content is not picked up from there.
        DiContainer.RegisterInstance<object>(everySecond);
        DiContainer.RegisterInstance<Counter[]>(new[] { never });
        DiContainer.RegisterInstance<Assets.Common.Scripts.Contracts.ITickSystemListener>(never);
        tickSystem.UpdateRegistrations();

        var driver = new HeadlessDriver(FrameTime);
        for (var frame = 1; frame <= 9; frame++)
        {
            driver.Step();
            tickSystem.Tick();
        }

        Assert.Equal(9, everyFrame.Frames.Count);
        // Frame 3 reaches 1.2 s and the spare 0.2 s is dropped, so the next run is at frame 6.
        // Carried over, it would come at about frame 5.
        Assert.Equal(new[] { 3, 6, 9 }, everySecond.Frames);
        Assert.Empty(never.Frames);
        Assert.Equal(new object[] { everyFrame, everySecond, never }, tickSystem.Listeners);

        // An empty interval keeps accumulating: given one, it runs at once when enough has passed.
        never.Interval = 2f;
        driver.Step();
        tickSystem.Tick();
        Assert.Equal(new[] { 10 }, never.Frames);
    }

    [Fact]
    public void RefreshResetsAccumulatedTimeAndAFailureKeepsIt()
    {
        var listener = new Counter(1f);
        DiContainer.RegisterInstance(listener);
        tickSystem.UpdateRegistrations();
        var driver = new HeadlessDriver(FrameTime);
        driver.Step(2);
        // No step lies between these calls, so each adds the same 0.4 s, giving 0.8 s. Without the
        // reset the third tick would reach 1.2 s and run.
        tickSystem.Tick();
        tickSystem.Tick();
        tickSystem.UpdateRegistrations();
        tickSystem.Tick();
        Assert.Empty(listener.Frames);

        listener.Fail = true;
        // The total goes to 0.8 s, then 1.2 s, where the listener throws. The next tick succeeds
        // at once because the total was kept; starting again from 0 it would have only 0.4 s.
        tickSystem.Tick();
        Assert.Throws<InvalidOperationException>(() => tickSystem.Tick());
        listener.Fail = false;
        tickSystem.Tick();
        Assert.Single(listener.Frames);
    }

    private sealed class Counter(float? interval) : TickSystemListener
    {
        public List<int> Frames { get; } = new();

        public bool Fail { get; set; }

        public override float? Interval { get; set; } = interval;

        public override void TickWithInterval()
        {
            if (Fail) throw new InvalidOperationException("tick failed");
            // Rounds because a summed time such as 1.1999 s would otherwise be cut to the frame
            // before.
            Frames.Add((int)MathF.Round(Quelvar.Platform.Timing.Time.GameTime / FrameTime));
        }
    }
}

/*
 * Checks the queue that takes actions from any thread and runs them, in the order posted, on the
 * thread that calls Drain, which returns how many it ran.
 */
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Threading;

namespace Quelvar.Platform.Tests.Threading;

public class MainThreadQueueTests
{
    [Fact]
    public void RunsPostsInOrderOnDrainAndLeavesPostsMadeWhileDrainingForTheNextFrame()
    {
        var queue = new MainThreadQueue();
        var ran = new List<string>();
        queue.Post(() => ran.Add("a"));
        queue.Post(() =>
        {
            ran.Add("b");
            queue.Post(() => ran.Add("c"));
        });

        Assert.Empty(ran);
        // The action posted by "b" isn't counted here. If it ran in the same drain, an action that
        // posts itself again would keep Drain from returning.
        Assert.Equal(2, queue.Drain());
        Assert.Equal(["a", "b"], ran);
        Assert.Equal(1, queue.Drain());
        Assert.Equal(["a", "b", "c"], ran);
        Assert.Equal(0, queue.Drain());
    }

    [Fact]
    public void PostsFromOtherThreadsAllArrive()
    {
        var queue = new MainThreadQueue();
        var count = 0;
        // The plain count++ is enough, since the increments run one after another inside Drain;
        // only the Post calls are parallel.
        Parallel.For(0, 1000, _ => queue.Post(() => count++));

        Assert.Equal(1000, queue.Drain());
        Assert.Equal(1000, count);
    }

    [Fact]
    public void AThrowingActionIsLoggedAndTheRestStillRun()
    {
        var log = new MemoryLogSink();
        using var _ = Log.Use(log);
        var queue = new MainThreadQueue();
        var ran = false;
        queue.Post(() => throw new InvalidOperationException("bad answer"));
        queue.Post(() => ran = true);

        queue.Drain();

        Assert.True(ran);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("bad answer"));
    }
}

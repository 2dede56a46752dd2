/*
 * Checks that EngineContext isolates the state behind the static entry points, such as Time, Log,
 * DataFolder and RandomSource. A new context becomes current for its own async flow, and a
 * HeadlessDriver created under it supplies the engine and clock. The tests cover nesting, two
 * flows running at once, and what Dispose finishes and releases.
 */
using Quelvar.Platform.Core;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Storage;
using Quelvar.Platform.Timing;

namespace Quelvar.Platform.Tests.Core;

public class EngineContextTests
{
    [Fact]
    public async Task A_context_is_current_in_its_flow_and_its_tasks_until_disposed_and_then_the_outer_one_is_back()
    {
        using var folder = new Storage.TestFolder();
        using var outer = new EngineContext { DataFolder = folder.File("outer") };
        var outerDriver = new HeadlessDriver(1f / 60f);
        outerDriver.Step(2);

        using (var inner = new EngineContext { DataFolder = folder.File("inner"), Random = new Random(3) })
        {
            Assert.Same(inner, EngineContext.Current);
            // A fresh context has no engine and its clock reads 0, although the outer one has
            // already run two frames.
            Assert.Null(inner.Engine);
            Assert.Equal(0, Time.FrameCount);
            var driver = new HeadlessDriver(1f / 60f);
            driver.Step(3);
            Assert.Same(driver.Engine, Engine.Current);
            Assert.Equal(3, Time.FrameCount);
            Assert.Equal(3f / 60f, Time.GameTime, 5);
            Assert.Equal(folder.File("inner"), DataFolder.Path);
            // The expected value is the first draw from an equal seed, so nothing may draw from
            // the context's random source before this line.
            Assert.Equal(new Random(3).Next(0, 1000), RandomSource.Range(0, 1000));
            // Task.Run carries the flow's current context along to the pool thread.
            Assert.Same(inner, await Task.Run(() => EngineContext.Current));
        }

        // Leaving the using block restores the outer context, with its clock still at 2 frames
        // despite the 3 run inside.
        Assert.Same(outer, EngineContext.Current);
        Assert.Same(outerDriver.Engine, Engine.Current);
        Assert.Equal(2, Time.FrameCount);
        Assert.Equal(2f / 60f, Time.GameTime, 5);
        Assert.Equal(folder.File("outer"), DataFolder.Path);
    }

    [Fact]
    public async Task Contexts_in_two_flows_at_once_keep_their_clocks_logs_and_parts_apart()
    {
        async Task<(int Frames, int Entries, Counter Part)> Run(int frames)
        {
            // Yielding first lets both runs start before either has finished, and each then
            // creates its context in its own flow.
            await Task.Yield();
            var log = new MemoryLogSink();
            using var context = new EngineContext { LogSink = log };
            var driver = new HeadlessDriver();
            for (var i = 0; i < frames; i++)
            {
                driver.Step();
                Log.Info("frame");
                context.Part<Counter>().Value++;
                // Giving way after each frame lets the two runs interleave, so state shared
                // between them would spoil the counts.
                await Task.Yield();
            }

            return (Time.FrameCount, log.Entries.Count, context.Part<Counter>());
        }

        var results = await Task.WhenAll(Run(30), Run(50));

        Assert.Equal((30, 30, 30), (results[0].Frames, results[0].Entries, results[0].Part.Value));
        Assert.Equal((50, 50, 50), (results[1].Frames, results[1].Entries, results[1].Part.Value));
    }

    [Fact]
    public void Disposing_a_context_finishes_its_pending_writes_and_drops_its_parts()
    {
        using var folder = new Storage.TestFolder();
        var context = new EngineContext();
        var part = context.Part<Counter>();
        Assert.Same(part, context.Part<Counter>());
        BackgroundFileWriter.Shared.Enqueue(new object(), () =>
        {
            // The delay keeps the write pending when Dispose is called, so the file can only be
            // there afterwards if Dispose waited for it.
            Thread.Sleep(200);
            File.WriteAllText(folder.File("late.txt"), "written");
        });

        context.Dispose();

        Assert.Equal("written", File.ReadAllText(folder.File("late.txt")));
        Assert.NotSame(EngineContext.Current, context);
        Assert.Throws<ObjectDisposedException>(() => context.Writer);
        // Part still answers after disposal but builds a new instance, which shows that the old
        // one was dropped.
        Assert.NotSame(part, context.Part<Counter>());
    }

    private sealed class Counter
    {
        public int Value { get; set; }
    }
}

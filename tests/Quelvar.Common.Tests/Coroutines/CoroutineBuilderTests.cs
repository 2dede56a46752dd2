/*
 * Checks the order and the frame in which CoroutineBuilder starts, ends, restarts and stops its
 * entries. Entry writes its start and end frames to a shared log, and the tests compare that log,
 * or the spans built from it, with exact frame numbers. Run performs the first step itself, so
 * some results are there before the driver moves; the rest come with Step. Kind turns the
 * builder's list of actions into letters, so that its separators can be checked without running
 * anything.
 */
using System.Collections;
using Assets.Common.Scripts.Coroutines;
using Assets.Common.Scripts.Coroutines.Bases;
using Quelvar.Platform.Core;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Timing;

namespace Quelvar.Common.Tests.Coroutines;

public class CoroutineBuilderTests : IDisposable
{
    private readonly EngineContext context = new();

    public void Dispose() => context.Dispose();

    private readonly HeadlessDriver driver = new(1f / 64f);
    private readonly CoroutineFactory factory;
    private readonly List<string> log = new();

    /// <summary>
    /// The host needs the engine context and the driver, which the field initialisers have made by
    /// the time this body runs. No frame is stepped here, so the logged frames count from 0.
    /// </summary>
    public CoroutineBuilderTests() => factory = new CoroutineFactory(new GameObject("host").AddComponent<Host>());

    public static TheoryData<string[], string> Scripts => new()
    {
        // Calls, then the frames at which each entry started and ended: "A0-2" starts at frame 0, ends at frame 2.
        // The next entry of a sequence starts in the frame its predecessor ends.
        { new[] { "A", "B", "C" }, "A0-2 B2-4 C4-6" },
        { new[] { "par", "A", "B" }, "A0-2 B0-2" },
        { new[] { "par", "A", "B", "seq", "C" }, "A0-2 B0-2 C2-4" },
        { new[] { "par", "A", "seq", "B", "par", "C" }, "A0-2 B2-4 C2-4" },
    };

    /// <summary>
    /// A mode holds for the entries added after it. In the last script B waits for A because of
    /// seq, and C, added after par, joins B instead of waiting for it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scripts))]
    public void ScriptsRunInTheirModes(string[] calls, string expected)
    {
        var builder = factory.Create();
        foreach (var call in calls)
        {
            if (call == "par") builder.InParallel();
            else if (call == "seq") builder.InSequence();
            else builder.Add(() => Entry(call, 2));
        }

        builder.Run();
        driver.Step(12);

        Assert.Equal(expected, string.Join(' ', Spans()));
        Assert.Null(builder.GetCoroutine());
    }

    [Fact]
    public void SeparatorsAreInsertedOnlyBetweenSequencedEntries()
    {
        var builder = factory.Create();
        builder.Add(() => Entry("A", 0));
        // A lone entry has nothing to wait for. The separator comes with B, and C adds none
        // because it runs in parallel.
        Assert.Single(builder.GetActions());
        builder.Add(() => Entry("B", 0));
        builder.InParallel().Add(() => Entry("C", 0));
        Assert.Equal(new[] { "E", "S", "E", "E" }, builder.GetActions().Select(Kind));
    }

    [Fact]
    public void EmptyScriptEndsAtOnceAndStillCallsItsCompletion()
    {
        var calls = 0;
        // Without entries or a completion the run is over before Run returns. With a completion it
        // is called inside Run, but the handle lasts until a later step.
        var empty = factory.Create().Run();
        Assert.Null(empty.GetCoroutine());

        var withCallback = factory.Create().Run(() => calls++);
        Assert.Equal(1, calls);
        Assert.NotNull(withCallback.GetCoroutine());
        driver.Step(3);
        Assert.Equal(1, calls);
        Assert.Null(withCallback.GetCoroutine());
    }

    [Fact]
    public void CompletionRunsAfterEveryEntryAndTheRunEndsAfterItsFrame()
    {
        var builder = factory.Create().InParallel();
        builder.Add(() => Entry("A", 1)).Add(() => Entry("B", 3));
        builder.Run(() => log.Add($"done@{Time.FrameCount}"));
        // Taken before stepping, because the builder gives up its handle when the run ends and the
        // state could not be read from it afterwards.
        var handle = builder.GetCoroutine();

        driver.Step(8);

        Assert.Contains("B:end@3", log);
        // B, the longest entry, ends in frame 3, and the completion follows one frame later, not
        // in the same frame.
        Assert.Contains("done@4", log);
        Assert.Equal(Quelvar.Platform.Routines.RoutineState.Ended, handle!.State);
        Assert.Null(builder.GetCoroutine());
    }

    /// <summary>
    /// A ends inside Run, yet B starts only at frame 1: an entry that never yields still costs the
    /// sequence a frame, while one that yields hands over in the frame it ends.
    /// </summary>
    [Fact]
    public void AnEntryEndingInItsFirstStepIsStillCountedUntilTheNextStep()
    {
        var builder = factory.Create();
        builder.Add(() => Entry("A", 0)).Add(() => Entry("B", 0));
        builder.Run();
        Assert.Equal(new[] { "A:start@0", "A:end@0" }, log);
        driver.Step();
        Assert.Equal(new[] { "A:start@0", "A:end@0", "B:start@1", "B:end@1" }, log);
    }

    [Fact]
    public void RunTwiceRestartsAndStopEndsEverythingHeld()
    {
        var builder = factory.Create();
        builder.Add(() => Entry("A", 5)).Add(() => Entry("B", 1));
        builder.Run();
        driver.Step(2);
        // The second Run drops the first A before its end, so the log shows two starts and no end
        // between them.
        builder.Run();
        Assert.Equal(new[] { "A:start@0", "A:start@2" }, log);

        builder.Stop();
        Assert.Null(builder.GetCoroutine());
        driver.Step(10);
        Assert.Equal(new[] { "A:start@0", "A:start@2" }, log);

        // Stopping an idle builder must leave it usable. The new run starts at frame 12, A takes
        // five frames to 17, and B follows in that same frame.
        builder.Stop();
        builder.Run();
        driver.Step(10);
        Assert.Equal(new[] { "A:start@0", "A:start@2", "A:start@12", "A:end@17", "B:start@17", "B:end@18" }, log);
    }

    [Fact]
    public void RunReplacedFromInsideItsOwnStepStartsNothingMore()
    {
        ICoroutineBuilder builder = factory.Create().InParallel();
        var replays = 0;
        builder.Add(() => Action(() =>
        {
            log.Add("first");
            // The counter lets only the first pass restart the builder; without it the action
            // would call Run without end. The inner run logs first and second, and the outer one
            // must then not start second again.
            if (replays++ == 0) builder.Run();
        }));
        builder.Add(() => Entry("second", 0));
        builder.Run();

        Assert.Equal(new[] { "first", "first", "second:start@0", "second:end@0" }, log);
    }

    [Fact]
    public void JoinedRoutineIsHeldAndAwaited()
    {
        var joined = factory.Create() is CoroutineBuilder b ? b : throw new InvalidOperationException();
        var host = new GameObject("other").AddComponent<Host>();
        var routine = host.StartCoroutine(Entry("J", 2));
        joined.Join(routine);
        joined.Add(() => Entry("after", 0));
        // Join adds the routine and a separator of its own; the following Add brings another
        // separator and its entry.
        Assert.Equal(new[] { "J", "S", "S", "E" }, joined.GetActions().Select(Kind));
    }

    [Fact]
    public void RunRefusesWhenTheCountIsLeftAboveZeroWithoutHandles()
    {
        var builder = (CoroutineBuilder)factory.Create();
        var sink = new MemoryLogSink();
        using var _ = Log.Use(sink);
        // Forces the private count to 1 with no handle that could bring it down. The field is
        // found by name, so renaming it breaks this test at run time, not at compile time.
        typeof(CoroutineBuilder).GetField("runningCoroutinesCount", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(builder, 1);

        var error = Assert.Throws<InvalidOperationException>(() => builder.Run());
        Assert.Equal("Not all coroutines are stopped", error.Message);
        Assert.True(sink.Contains(LogLevel.Error, "Not all coroutines are stopped"));
    }

    /// <summary>
    /// Separators are known by their method's name, which must match the builder's. Other entries
    /// are called to see what they return; an iterator's body does not run until it is stepped, so
    /// the log stays untouched.
    /// </summary>
    private static string Kind(Func<object> entry) =>
        entry.Method.Name == "WaitForAllCoroutines" ? "S" : entry() is Quelvar.Platform.Routines.Routine ? "J" : "E";

    /// <summary>
    /// Pairs each start with the first end of the same name: "A:start@0" and "A:end@2" become
    /// "A0-2". Names must be unique within a script, and a missing end makes First throw.
    /// </summary>
    private IEnumerable<string> Spans()
    {
        var starts = log.Where(l => l.Contains(":start@")).ToList();
        foreach (var start in starts)
        {
            var name = start[..start.IndexOf(':')];
            var end = log.First(l => l.StartsWith(name + ":end@", StringComparison.Ordinal));
            yield return $"{name}{start[(start.IndexOf('@') + 1)..]}-{end[(end.IndexOf('@') + 1)..]}";
        }
    }

    private IEnumerator Entry(string name, int frames)
    {
        log.Add($"{name}:start@{Time.FrameCount}");
        for (var i = 0; i < frames; i++) yield return null;
        log.Add($"{name}:end@{Time.FrameCount}");
    }

    /// <summary>
    /// Runs the action in its first step and ends a step later.
    /// </summary>
    private static IEnumerator Action(System.Action action)
    {
        action();
        yield return null;
    }

    private sealed class Host : Component
    {
    }
}

/*
 * Checks the writer that runs queued file writes on another thread, in the order asked and each
 * under a lock the caller names. Every test queues work, waits for it with WaitForPendingWrites
 * and then looks at the files, a flag or the log.
 */
using Quelvar.Platform.Core;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Storage;

namespace Quelvar.Platform.Tests.Storage;

public class BackgroundFileWriterTests : IDisposable
{
    private readonly EngineContext context = new();

    public void Dispose() => context.Dispose();

    /// <summary>
    /// A limit for waits that should succeed: they return once the work is done, so its length
    /// costs time only on failure.
    /// </summary>
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(20);

    [Fact]
    public void WritesInTheOrderAskedSoTheLastOneWins()
    {
        using var folder = new TestFolder();
        using var writer = new BackgroundFileWriter();
        var path = folder.File("settings.data");
        var lockObject = new object();

        for (var generation = 0; generation < 40; generation++)
        {
            writer.Enqueue(lockObject, path, new byte[] { (byte)generation });
        }

        // The writes carry the bytes 0 to 39. Without this wait the file could still hold an
        // earlier one.
        Assert.True(writer.WaitForPendingWrites(Long));
        Assert.Equal([39], File.ReadAllBytes(path));
        Assert.Equal(0, writer.PendingCount);
    }

    [Fact]
    public void AWriteWaitsForTheLockOfItsStoredType()
    {
        using var folder = new TestFolder();
        using var writer = new BackgroundFileWriter();
        var path = folder.File("save.data");
        var lockObject = new object();

        lock (lockObject)
        {
            writer.Enqueue(lockObject, path, [7]);
            // The wait runs out its 100 ms and returns false, because the write can't get the
            // lock. A lock can be re-entered by the thread that holds it, so this needs the write
            // to run on another thread.
            Assert.False(writer.WaitForPendingWrites(TimeSpan.FromMilliseconds(100)));
            Assert.False(File.Exists(path));
        }

        Assert.True(writer.WaitForPendingWrites(Long));
        Assert.Equal([7], File.ReadAllBytes(path));
    }

    [Fact]
    public void WaitingWithoutTimeoutReturnsOnlyWhenTheWritesAreDone()
    {
        using var writer = new BackgroundFileWriter();
        using var release = new ManualResetEventSlim();
        var finished = false;
        writer.Enqueue(this, () =>
        {
            release.Wait();
            finished = true;
        });
        using var timer = new Timer(_ => release.Set(), null, 100, Timeout.Infinite);

        // The timer releases the write after about 100 ms; a wait that came back before that would
        // find finished still false.
        Assert.True(writer.WaitForPendingWrites(Timeout.InfiniteTimeSpan));
        Assert.True(finished);
    }

    [Fact]
    public void AFailedWriteIsLoggedAndLaterWritesStillRun()
    {
        var log = new MemoryLogSink();
        using var _ = Log.Use(log);
        using var folder = new TestFolder();
        using var writer = new BackgroundFileWriter();
        var missing = Path.Combine(folder.Path, "no-such-folder", "save.data");
        var good = folder.File("save.data");

        // An I/O failure is expected as a warning that names the path, another exception as an
        // error, and the third write must run after both.
        writer.Enqueue(this, missing, [1]);
        writer.Enqueue(this, () => throw new InvalidOperationException("broken writer"));
        writer.Enqueue(this, good, [2]);

        Assert.True(writer.WaitForPendingWrites(Long));
        Assert.Equal([2], File.ReadAllBytes(good));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith($"Could not write {missing}:", StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken writer"));
    }
}

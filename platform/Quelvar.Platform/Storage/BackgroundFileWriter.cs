using Quelvar.Platform.Core;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Threading;

namespace Quelvar.Platform.Storage;

/// <summary>
/// Runs file writes on one worker thread, in the order they were asked for, each under the lock
/// object its caller names (one per stored type), so writes of the same file take turns and the
/// last one asked for is the last one written. The process's writer finishes its pending writes when
/// the process exits normally, a host's when its engine context is disposed; the program may also
/// wait for them itself with <see cref="WaitForPendingWrites"/>.
/// </summary>
public sealed class BackgroundFileWriter : IDisposable
{
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(10);

    private readonly WorkerThread worker;
    private int failedWrites;

    public BackgroundFileWriter(string name = "File writer")
    {
        worker = new WorkerThread(name);
    }

    /// <summary>The writer of the current engine context.</summary>
    public static BackgroundFileWriter Shared => EngineContext.Current.Writer;

    /// <summary>
    /// File replacements that failed so far (a folder that cannot be written, a full disk); read
    /// from any thread, so a screen can tell the player that progress is not being saved.
    /// </summary>
    public int FailedWrites => Volatile.Read(ref failedWrites);

    /// <summary>Writes asked for and not yet finished.</summary>
    public int PendingCount => worker.PendingCount;

    /// <summary>Runs <paramref name="write"/> on the worker thread while holding <paramref name="lockObject"/>.</summary>
    public void Enqueue(object lockObject, Action write)
    {
        ArgumentNullException.ThrowIfNull(lockObject);
        ArgumentNullException.ThrowIfNull(write);
        worker.Post(() =>
        {
            lock (lockObject)
            {
                write();
            }
        });
    }

    /// <summary>Replaces the file at <paramref name="path"/> with <paramref name="content"/> on the worker thread; a failure is logged.</summary>
    public void Enqueue(object lockObject, string path, byte[] content)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(content);
        Enqueue(lockObject, () =>
        {
            try
            {
                AtomicFile.Write(path, content);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                Interlocked.Increment(ref failedWrites);
                Log.Warning($"Could not write {path}: {exception.Message}");
            }
        });
    }

    /// <summary>Blocks until every write asked for so far has finished, or the timeout passes; true when none is left.</summary>
    public bool WaitForPendingWrites(TimeSpan timeout) => worker.WaitIdle(timeout);

    public void Dispose() => worker.Dispose();

    internal static BackgroundFileWriter CreateForProcess()
    {
        var writer = new BackgroundFileWriter();
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            if (!writer.WaitForPendingWrites(ExitTimeout))
            {
                Log.Warning($"{writer.PendingCount} file writes did not finish before the program ended.");
            }
        };
        return writer;
    }
}

/*
 * Checks that a quit request is raised once and that completing the quit waits for queued file
 * writes, up to a timeout. The tests hold the writer back with a job that waits on an event, so
 * they decide when the queue can move. Each test runs in its own engine context, which Dispose
 * ends.
 */
using Quelvar.Platform.Core;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Storage;
using Quelvar.Platform.Tests.Storage;
using App = Quelvar.Platform.Application.Application;

namespace Quelvar.Platform.Tests.Application;

public sealed class ApplicationQuitTests : IDisposable
{
    private readonly EngineContext context = new();

    public void Dispose() => context.Dispose();

    [Fact]
    public void AQuitIsRequestedOnceAndReportedOnce()
    {
        var raised = 0;
        void OnQuit() => raised++;
        App.QuitRequested += OnQuit;
        try
        {
            Assert.False(App.IsQuitRequested);
            App.Quit();
            App.Quit();
            Assert.True(App.IsQuitRequested);
            // The second Quit finds the request already made and does not raise the event again.
            Assert.Equal(1, raised);
        }
        finally
        {
            App.QuitRequested -= OnQuit;
        }
    }

    [Fact]
    public async Task CompletingTheQuitWaitsForThePendingWrites()
    {
        using var folder = new TestFolder();
        using var writer = new BackgroundFileWriter();
        var path = folder.File("save.data");
        var gate = new ManualResetEventSlim();
        // This job occupies the writer, so the save queued behind it cannot reach the disk until
        // the gate opens.
        writer.Enqueue(new object(), () => gate.Wait(TimeSpan.FromSeconds(20)));
        writer.Enqueue(new object(), path, [42]);

        // CompleteQuit blocks its caller, so it runs on another thread while this one checks and
        // opens the gate.
        var completing = Task.Run(() => App.CompleteQuit(writer, TimeSpan.FromSeconds(20)));
        await Task.Delay(100);
        Assert.False(completing.IsCompleted);
        Assert.False(File.Exists(path));
        gate.Set();

        Assert.True(await completing.WaitAsync(TimeSpan.FromSeconds(20)));
        Assert.Equal([42], File.ReadAllBytes(path));
    }

    [Fact]
    public void AWriteThatOutlastsTheTimeoutIsReported()
    {
        var log = new MemoryLogSink();
        using var _ = Log.Use(log);
        using var writer = new BackgroundFileWriter();
        using var gate = new ManualResetEventSlim();
        writer.Enqueue(new object(), () => gate.Wait(TimeSpan.FromSeconds(20)));

        Assert.False(App.CompleteQuit(writer, TimeSpan.FromMilliseconds(50)));
        // A job that has been queued but has not finished counts as pending, hence the 1.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Quitting with 1 file write(s) still pending", StringComparison.Ordinal));
        // Lets the blocked job end now rather than after its own 20 seconds.
        gate.Set();
    }
}

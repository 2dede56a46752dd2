using Assets.Common.Scripts.Messaging;
using Assets.Common.Scripts.Systems;
using Quelvar.Platform.Core;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Services;
using Quelvar.Platform.Storage;
using Quelvar.Platform.Threading;

namespace Quelvar.Testing;

/// <summary>
/// An engine context of its own with a temporary data folder, a captured log and a local
/// game-services client on its own database; a fresh hub and tick system, and a headless engine
/// stepping 0.25 s frames. Each frame
/// ticks, lets the services' worker finish and drains the main-thread queue, so answers arrive at
/// a fixed frame.
/// </summary>
public sealed class PersistenceHarness : IDisposable
{
    public const float FrameTime = 0.25f;

    private readonly EngineContext context;

    public PersistenceHarness(bool refuseSignIn = false)
    {
        Folder = Directory.CreateTempSubdirectory("fawnstep-persistence-").FullName;
        Client = new LocalGameServicesClient(Queue, new LocalGameServicesOptions
        {
            DatabasePath = Path.Combine(Folder, "game-services.db"),
            PlayerName = "Tester",
            RefuseSignIn = refuseSignIn,
        });
        context = new EngineContext { DataFolder = Folder, LogSink = LogSink, GameServices = Client };
        Driver = new HeadlessDriver(FrameTime);
    }

    public string Folder { get; }

    public MemoryLogSink LogSink { get; } = new();

    public MainThreadQueue Queue { get; } = new();

    public LocalGameServicesClient Client { get; }

    public HeadlessDriver Driver { get; }

    public MessagingHub Hub { get; } = new();

    public TickSystem TickSystem { get; } = new();

    public string File(string name) => Path.Combine(Folder, name);

    public void Frame()
    {
        Driver.Step();
        TickSystem.Tick();
        Drain();
    }

    public void RunFor(float seconds)
    {
        for (var frames = (int)Math.Round(seconds / FrameTime); frames > 0; frames--)
        {
            Frame();
        }
    }

    /// <summary>Delivers every answer that is due, without moving time on.</summary>
    public void Drain()
    {
        do
        {
            Assert.True(Client.WaitForPendingWork(TimeSpan.FromSeconds(20)));
        }
        while (Queue.Drain() > 0);
    }

    /// <summary>Makes the call and delivers answers until its answer has come.</summary>
    public T Answer<T>(Action<Action<T>> call)
    {
        var answered = false;
        T value = default!;
        call(result =>
        {
            answered = true;
            value = result;
        });
        Drain();
        Assert.True(answered, "No answer came.");
        return value;
    }

    public bool SignIn() => Answer<bool>(Client.Authenticate);

    public void WaitForWrites() => Assert.True(BackgroundFileWriter.Shared.WaitForPendingWrites(TimeSpan.FromSeconds(20)));

    public string[] Warnings() => LogSink.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();

    public string[] Infos() => LogSink.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message).ToArray();

    public void Dispose()
    {
        BackgroundFileWriter.Shared.WaitForPendingWrites(TimeSpan.FromSeconds(20));
        Client.Dispose();
        context.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

using Quelvar.Platform.Audio;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Input;
using Quelvar.Platform.Rendering;
using Quelvar.Platform.Services;
using Quelvar.Platform.Storage;
using Quelvar.Platform.Timing;
using Quelvar.Platform.Ui;

namespace Quelvar.Platform.Core;

/// <summary>
/// Everything the engine's static facades (<see cref="Time"/>, <see cref="Engine.Current"/>,
/// <see cref="DeviceInput"/>, <see cref="AudioDevices"/>, <see cref="Log"/>, <see cref="DataFolder"/>
/// and the rest) read and write, owned by the host that runs a game. A host makes one in one
/// expression; from then on it is current in the flow that made it, and in the threads and tasks
/// started from there, until it is disposed, when the context current before it is current again
/// and the state that the layers above keep in it (<see cref="Part{T}"/>) is dropped. Code that
/// runs outside any host's context uses the process's own.
/// </summary>
public sealed class EngineContext : IDisposable
{
    private static readonly AsyncLocal<EngineContext?> current = new();
    private static readonly EngineContext process = new(previous: null);
    private static int partCount;

    private readonly EngineContext? previous;
    private readonly object gate = new();
    private object?[] parts = [];
    private BackgroundFileWriter? writer;
    private IAudioDevice audioDevice = new HeadlessAudioDevice();
    private ITextMeasurer textMeasurer = new FixedWidthTextMeasurer();
    private ILogSink logSink = new ConsoleLogSink();
    private Random random = new(Environment.TickCount);
    private string? dataFolder;
    private IGameServicesClient? gameServices;
    private int quitRequested;
    private bool disposed;

    /// <summary>Makes a context with the headless defaults and makes it current.</summary>
    public EngineContext()
        : this(current.Value ?? process)
    {
        current.Value = this;
    }

    private EngineContext(EngineContext? previous) => this.previous = previous;

    /// <summary>
    /// The context of this flow: the innermost one made in it, or in the flow that started it, and
    /// not disposed in it; else the process's. A task started before its context was disposed
    /// elsewhere still sees that context, whose writer then refuses work.
    /// </summary>
    public static EngineContext Current => current.Value ?? process;

    /// <summary>Frame timing, read through <see cref="Time"/>.</summary>
    public FrameClock Time { get; } = new();

    /// <summary>The engine that ran or was made last in this context.</summary>
    public Engine? Engine { get; internal set; }

    /// <summary>The device audio sources play on; a headless device whose clock follows frame time by default.</summary>
    public IAudioDevice AudioDevice
    {
        get => audioDevice;
        set => audioDevice = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The measurer text labels lay out with; fixed-width glyphs by default.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => textMeasurer;
        set => textMeasurer = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Where log entries go when the flow has set no sink of its own with <see cref="Log.Use"/>.</summary>
    public ILogSink LogSink
    {
        get => logSink;
        set => logSink = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The game's random numbers, read through <see cref="Mathematics.RandomSource"/>.</summary>
    public Random Random
    {
        get => random;
        set => random = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The data folder the program was told to use (a full path); null for the environment's or the OS default.</summary>
    public string? DataFolder
    {
        get => Volatile.Read(ref dataFolder);
        set => Volatile.Write(ref dataFolder, string.IsNullOrWhiteSpace(value) ? null : System.IO.Path.GetFullPath(value));
    }

    /// <summary>The game-services client for sign-in, leaderboards and saved games; null until the game activates one.</summary>
    public IGameServicesClient? GameServices
    {
        get => Volatile.Read(ref gameServices);
        set => Volatile.Write(ref gameServices, value);
    }

    /// <summary>Whether the game asks that the display never dims while it runs.</summary>
    public bool KeepAwake { get; set; }

    /// <summary>The writer of this context's files, made on first use; the process's finishes its writes when the process exits.</summary>
    public BackgroundFileWriter Writer
    {
        get
        {
            lock (gate)
            {
                ObjectDisposedException.ThrowIf(disposed, this);
                return writer ??= ReferenceEquals(this, process) ? BackgroundFileWriter.CreateForProcess() : new BackgroundFileWriter();
            }
        }
    }

    internal Scene.Scene? Scene { get; set; }

    internal InputState? Input { get; set; }

    internal Engine? InputOwner { get; set; }

    internal List<ScreenCaptureRequest> PendingCaptures { get; } = new();

    internal Dictionary<int, (string Name, Action<Scene.Scene> Build)> SceneBuilds { get; } = new();

    internal ref int QuitFlag => ref quitRequested;

    internal Action? QuitRequested { get; set; }

    /// <summary>
    /// This context's one instance of <typeparamref name="T"/>, made on first use: the state that
    /// the layers above the engine keep per game (the dependency container, for one).
    /// </summary>
    public T Part<T>() where T : class, new()
    {
        var index = PartSlot<T>.Index;
        var known = Volatile.Read(ref parts);
        if (index < known.Length && known[index] is T part) return part;
        lock (gate)
        {
            if (parts.Length <= index) Array.Resize(ref parts, Math.Max(index + 1, parts.Length * 2));
            return (T)(parts[index] ??= new T());
        }
    }

    /// <summary>
    /// Waits for this context's file writes, drops its parts and makes the context that was
    /// current before it current again. The process's context is never disposed.
    /// </summary>
    public void Dispose()
    {
        if (ReferenceEquals(this, process)) return;
        BackgroundFileWriter? pending;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            pending = writer;
            parts = [];
        }

        if (pending is not null)
        {
            Application.Application.CompleteQuit(pending, Application.Application.DefaultWriteTimeout);
            pending.Dispose();
        }

        if (ReferenceEquals(current.Value, this)) current.Value = previous;
    }

    private static class PartSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref partCount) - 1;
    }
}

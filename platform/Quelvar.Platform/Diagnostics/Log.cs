using Quelvar.Platform.Core;

namespace Quelvar.Platform.Diagnostics;

/// <summary>
/// The engine log with three levels. A sink set with <see cref="Use"/> applies to the current
/// asynchronous flow only, so tests running side by side each see their own entries; elsewhere
/// entries go to the current engine context's sink.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<ILogSink?> scoped = new();

    /// <summary>The sink used where no scoped sink is set: the current engine context's.</summary>
    public static ILogSink Default
    {
        get => EngineContext.Current.LogSink;
        set => EngineContext.Current.LogSink = value;
    }

    public static ILogSink Sink => scoped.Value ?? Default;

    public static void Info(string message) => Sink.Write(LogLevel.Info, message);

    public static void Warning(string message) => Sink.Write(LogLevel.Warning, message);

    public static void Error(string message) => Sink.Write(LogLevel.Error, message);

    public static void Exception(Exception exception) => Sink.Write(LogLevel.Error, exception.ToString());

    /// <summary>Routes this flow's entries to <paramref name="sink"/> until the result is disposed.</summary>
    public static IDisposable Use(ILogSink sink)
    {
        var previous = scoped.Value;
        scoped.Value = sink;
        return new Restore(previous);
    }

    private sealed class Restore(ILogSink? previous) : IDisposable
    {
        public void Dispose() => scoped.Value = previous;
    }
}

namespace Quelvar.Platform.Diagnostics;

/// <summary>Writes log entries to the standard error stream, one line each.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object gate = new();

    public void Write(LogLevel level, string message)
    {
        var tag = level switch
        {
            LogLevel.Warning => "warning",
            LogLevel.Error => "error",
            _ => "info",
        };
        lock (gate)
        {
            Console.Error.WriteLine($"[{tag}] {message}");
        }
    }
}

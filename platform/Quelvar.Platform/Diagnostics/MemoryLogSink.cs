namespace Quelvar.Platform.Diagnostics;

/// <summary>Keeps log entries in memory so tests and tools can read what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> entries = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        get
        {
            lock (entries)
            {
                return entries.ToArray();
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (entries)
        {
            entries.Add((level, message));
        }
    }

    public bool Contains(LogLevel level, string message) =>
        Entries.Any(e => e.Level == level && e.Message == message);
}

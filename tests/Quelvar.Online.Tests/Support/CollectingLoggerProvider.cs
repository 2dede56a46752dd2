/*
 * Writes each log entry of a server into one list owned by the test, so the test can search it for
 * text that must not appear.
 */
using Microsoft.Extensions.Logging;

namespace Quelvar.Online.Tests.Support;

/// <summary>Collects every log line with the values of its structured state, so a test can search them.</summary>
internal sealed class CollectingLoggerProvider(List<string> lines) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Collector(categoryName, lines);

    public void Dispose()
    {
    }

    private sealed class Collector(string category, List<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // The key and value pairs are added because the formatted message may leave some of
            // them out.
            var values = state is IEnumerable<KeyValuePair<string, object?>> pairs ? string.Join(" ", pairs.Select(p => $"{p.Key}={p.Value}")) : string.Empty;
            // Requests log from several threads; whoever reads the list must take this same lock.
            lock (lines) lines.Add($"{category} {formatter(state, exception)} {values} {exception}");
        }
    }
}

namespace Quelvar.Platform.Diagnostics;

/// <summary>Receives the entries of the engine log.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

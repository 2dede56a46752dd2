/*
 * Declares the server's log messages as partial methods whose bodies the LoggerMessage source
 * generator supplies, pairing each placeholder, such as {ElapsedMs:F1}, with a parameter by name
 * regardless of case, so both must be renamed together.
 */
namespace Quelvar.Online.Server;

/// <summary>The server's log lines, each with named values for structured logs.</summary>
internal static partial class ServerLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "{Method} {Route} {Status} {ElapsedMs:F1}")]
    public static partial void Request(ILogger logger, string method, string route, int status, double elapsedMs);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Storage failed: {Kind}")]
    public static partial void StorageFailed(ILogger logger, string kind);

    [LoggerMessage(Level = LogLevel.Information, Message = "Created a new signing key file at {Path}")]
    public static partial void SigningKeyCreated(ILogger logger, string path);
}

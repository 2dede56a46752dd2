using System.Diagnostics;

namespace Quelvar.Online.Server;

/// <summary>
/// One structured log line per request: method, route template, status and time. Paths, query
/// strings, addresses, headers and bodies stay out, so no token, name or player id reaches the log.
/// </summary>
internal sealed class RequestLog(RequestDelegate next, ILogger<RequestLog> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        if (!logger.IsEnabled(LogLevel.Information))
        {
            await next(context);
            return;
        }

        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            var route = (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "(no route)";
            var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            ServerLog.Request(logger, context.Request.Method, route, context.Response.StatusCode, elapsed);
        }
    }
}

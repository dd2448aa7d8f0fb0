using System.Diagnostics;

namespace KwixBird.Server.Telemetry;

/// <summary>
/// One information line per request: method, route template (never the path's values or the query), status, time
/// and the trace id that problem documents carry. Headers and bodies, where tokens and keys travel, are never logged.
/// </summary>
internal sealed partial class RequestLog(RequestDelegate next, ILogger<RequestLog> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        if (!logger.IsEnabled(LogLevel.Information))
        {
            await next(context);
            return;
        }
        long start = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            string route = (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "(no route)";
            Answered(logger, context.Request.Method, route, context.Response.StatusCode, Stopwatch.GetElapsedTime(start).TotalMilliseconds,
                Activity.Current?.Id ?? context.TraceIdentifier);
        }
    }

    [LoggerMessage(EventId = 1, Level = LogLevel.Information, Message = "{Method} {Route} answered {Status} in {ElapsedMs:F2} ms, trace {TraceId}")]
    private static partial void Answered(ILogger logger, string method, string route, int status, double elapsedMs, string traceId);
}

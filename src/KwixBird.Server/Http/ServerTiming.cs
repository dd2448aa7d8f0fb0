using System.Diagnostics;
using System.Globalization;

namespace KwixBird.Server.Http;

/// <summary>Tells each client how long the server spent on its request (Server-Timing: app;dur=milliseconds).</summary>
internal sealed class ServerTiming(RequestDelegate next)
{
    public Task InvokeAsync(HttpContext context)
    {
        long start = Stopwatch.GetTimestamp();
        context.Response.OnStarting(() =>
        {
            context.Response.Headers["Server-Timing"] = string.Create(CultureInfo.InvariantCulture, $"app;dur={Stopwatch.GetElapsedTime(start).TotalMilliseconds:F3}");
            return Task.CompletedTask;
        });
        return next(context);
    }
}

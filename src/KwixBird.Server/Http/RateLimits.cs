/*
 * Sets up two one-minute request limits, one per client address and one per signed-in player, and
 * writes the answer for refused requests. The player is the one PlayerAuthentication left on the
 * context, so that middleware must run before the limiter; otherwise only the address limit
 * applies.
 */
using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace KwixBird.Server.Http;

/// <summary>Requests per minute per client address and per signed-in player; a request over either gets 429 with Retry-After.</summary>
internal static class RateLimits
{
    public static void Configure(RateLimiterOptions options, ServerSettings settings)
    {
        options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        // Chaining requires a permit from both limiters. Clients without a known address share the
        // "-" partition, and requests without a player pass the second limiter freely.
        options.GlobalLimiter = PartitionedRateLimiter.CreateChained(
            PartitionedRateLimiter.Create<HttpContext, string>(context =>
                RateLimitPartition.GetFixedWindowLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "-", _ => PerMinute(settings.AddressPermitsPerMinute))),
            PartitionedRateLimiter.Create<HttpContext, long>(context =>
                PlayerAuthentication.PlayerOf(context) is long player
                    ? RateLimitPartition.GetFixedWindowLimiter(player, _ => PerMinute(settings.PlayerPermitsPerMinute))
                    : RateLimitPartition.GetNoLimiter(0L)));
        options.OnRejected = async (rejected, _) =>
        {
            HttpContext context = rejected.HttpContext;
            // The wait is rounded up so that a client does not retry too early: 12.2 s becomes 13.
            // Without metadata it is the full window of 60 s, and at least 1 is sent.
            int seconds = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan retryAfter) ? (int)Math.Ceiling(retryAfter.TotalSeconds) : 60;
            context.Response.Headers.RetryAfter = Math.Max(1, seconds).ToString(CultureInfo.InvariantCulture);
            await Results.Problem($"Too many requests; try again in {Math.Max(1, seconds)} s.", statusCode: StatusCodes.Status429TooManyRequests, title: "Too many requests")
                .ExecuteAsync(context);
        };
    }

    /// <summary>
    /// With no queue, a request over the limit is refused at once instead of being held until the
    /// next window.
    /// </summary>
    private static FixedWindowRateLimiterOptions PerMinute(int permits) => new()
    {
        PermitLimit = permits,
        Window = TimeSpan.FromMinutes(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}

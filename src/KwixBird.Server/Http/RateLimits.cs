using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace KwixBird.Server.Http;

/// <summary>
/// Requests per minute per client address and per signed-in player; a request over either gets 429 with Retry-After.
/// With shared windows (Redis) they are counted there, by every instance together; otherwise each instance counts its own.
/// </summary>
internal static class RateLimits
{
    public static void Configure(RateLimiterOptions options, ServerSettings settings, ISharedWindows? shared)
    {
        options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        options.GlobalLimiter = PartitionedRateLimiter.CreateChained(
            PartitionedRateLimiter.Create<HttpContext, string>(context =>
                Window(shared, $"{settings.RedisKeyPrefix}limits:address:{context.Connection.RemoteIpAddress?.ToString() ?? "-"}", settings.AddressPermitsPerMinute)),
            PartitionedRateLimiter.Create<HttpContext, string>(context =>
                PlayerAuthentication.PlayerOf(context) is long player
                    ? Window(shared, $"{settings.RedisKeyPrefix}limits:player:{player}", settings.PlayerPermitsPerMinute)
                    : RateLimitPartition.GetNoLimiter("")));
        options.OnRejected = async (rejected, _) =>
        {
            HttpContext context = rejected.HttpContext;
            int seconds = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan retryAfter) ? (int)Math.Ceiling(retryAfter.TotalSeconds)
                : shared?.RetryAfterSeconds(rejected.Lease) is int sharedRetryAfter ? sharedRetryAfter
                : 60;
            context.Response.Headers.RetryAfter = Math.Max(1, seconds).ToString(CultureInfo.InvariantCulture);
            await Results.Problem($"Too many requests; try again in {Math.Max(1, seconds)} s.", statusCode: StatusCodes.Status429TooManyRequests, title: "Too many requests")
                .ExecuteAsync(context);
        };
    }

    private static RateLimitPartition<string> Window(ISharedWindows? shared, string key, int permits) =>
        shared is null
            ? RateLimitPartition.GetFixedWindowLimiter(key, _ => PerMinute(permits))
            : RateLimitPartition.Get(key, k => shared.Window(k, permits));

    private static FixedWindowRateLimiterOptions PerMinute(int permits) => new()
    {
        PermitLimit = permits,
        Window = TimeSpan.FromMinutes(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}

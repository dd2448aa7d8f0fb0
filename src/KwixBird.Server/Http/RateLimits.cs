using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using RedisRateLimiting;
using StackExchange.Redis;

namespace KwixBird.Server.Http;

/// <summary>
/// Requests per minute per client address and per signed-in player; a request over either gets 429 with Retry-After.
/// With Redis configured the windows are counted there, shared by every instance; otherwise each instance counts its own.
/// </summary>
internal static class RateLimits
{
    public static void Configure(RateLimiterOptions options, ServerSettings settings, Func<IConnectionMultiplexer>? redis)
    {
        options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        options.GlobalLimiter = PartitionedRateLimiter.CreateChained(
            PartitionedRateLimiter.Create<HttpContext, string>(context =>
                Window(redis, $"{settings.RedisKeyPrefix}limits:address:{context.Connection.RemoteIpAddress?.ToString() ?? "-"}", settings.AddressPermitsPerMinute)),
            PartitionedRateLimiter.Create<HttpContext, string>(context =>
                PlayerAuthentication.PlayerOf(context) is long player
                    ? Window(redis, $"{settings.RedisKeyPrefix}limits:player:{player}", settings.PlayerPermitsPerMinute)
                    : RateLimitPartition.GetNoLimiter("")));
        options.OnRejected = async (rejected, _) =>
        {
            HttpContext context = rejected.HttpContext;
            int seconds = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan retryAfter) ? (int)Math.Ceiling(retryAfter.TotalSeconds)
                : rejected.Lease.TryGetMetadata(RateLimitMetadataName.RetryAfter, out int redisRetryAfter) ? redisRetryAfter
                : 60;
            context.Response.Headers.RetryAfter = Math.Max(1, seconds).ToString(CultureInfo.InvariantCulture);
            await Results.Problem($"Too many requests; try again in {Math.Max(1, seconds)} s.", statusCode: StatusCodes.Status429TooManyRequests, title: "Too many requests")
                .ExecuteAsync(context);
        };
    }

    private static RateLimitPartition<string> Window(Func<IConnectionMultiplexer>? redis, string key, int permits) =>
        redis is null
            ? RateLimitPartition.GetFixedWindowLimiter(key, _ => PerMinute(permits))
            : RateLimitPartition.Get(key, k => new AsynchronousOnly(new RedisFixedWindowRateLimiter<string>(k, new RedisFixedWindowRateLimiterOptions
            {
                ConnectionMultiplexerFactory = redis,
                PermitLimit = permits,
                Window = TimeSpan.FromMinutes(1),
            })));

    private static FixedWindowRateLimiterOptions PerMinute(int permits) => new()
    {
        PermitLimit = permits,
        Window = TimeSpan.FromMinutes(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    /// <summary>
    /// A limiter whose every answer comes asynchronously: the middleware's synchronous first try is told "not yet"
    /// at once, so a request thread never blocks on a round trip to Redis; the asynchronous try that follows asks.
    /// </summary>
    private sealed class AsynchronousOnly(RateLimiter shared) : RateLimiter
    {
        public override TimeSpan? IdleDuration => shared.IdleDuration;

        public override RateLimiterStatistics? GetStatistics() => shared.GetStatistics();

        protected override RateLimitLease AttemptAcquireCore(int permitCount) => NotYet.Instance;

        protected override ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken) =>
            shared.AcquireAsync(permitCount, cancellationToken);

        protected override void Dispose(bool disposing)
        {
            if (disposing) shared.Dispose();
            base.Dispose(disposing);
        }

        protected override async ValueTask DisposeAsyncCore()
        {
            await shared.DisposeAsync();
            await base.DisposeAsyncCore();
        }
    }

    private sealed class NotYet : RateLimitLease
    {
        public static readonly NotYet Instance = new();

        public override bool IsAcquired => false;

        public override IEnumerable<string> MetadataNames => [];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = null;
            return false;
        }
    }
}

using System.Globalization;
using System.Threading.RateLimiting;
using KwixBird.Server.Telemetry;
using Microsoft.AspNetCore.RateLimiting;

namespace KwixBird.Server.Http;

/// <summary>
/// Requests per minute per client address and per signed-in player; a request over either gets 429 with Retry-After.
/// With shared windows (Redis) they are counted there, by every instance together; otherwise each instance counts its own.
/// When the shared windows cannot count (out of reach, too slow, refusing), each instance counts its own for a while
/// (<see cref="SharedLimitOutage"/>) rather than failing the request: the limits stay in force, only no longer summed
/// over the instances.
/// </summary>
internal static class RateLimits
{
    public static void Configure(RateLimiterOptions options, ServerSettings settings, ISharedWindows? shared, TimeProvider time, ILogger logger)
    {
        SharedLimitOutage? outage = shared is null ? null : new SharedLimitOutage(time, logger);
        options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        options.GlobalLimiter = PartitionedRateLimiter.CreateChained(
            PartitionedRateLimiter.Create<HttpContext, string>(context =>
                Window(shared, outage, $"{settings.RedisKeyPrefix}limits:address:{context.Connection.RemoteIpAddress?.ToString() ?? "-"}", settings.AddressPermitsPerMinute)),
            PartitionedRateLimiter.Create<HttpContext, string>(context =>
                PlayerAuthentication.PlayerOf(context) is long player
                    ? Window(shared, outage, $"{settings.RedisKeyPrefix}limits:player:{player}", settings.PlayerPermitsPerMinute)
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

    private static RateLimitPartition<string> Window(ISharedWindows? shared, SharedLimitOutage? outage, string key, int permits) =>
        shared is null
            ? RateLimitPartition.GetFixedWindowLimiter(key, _ => PerMinute(permits))
            : RateLimitPartition.Get(key, k => new SharedOrOwn(shared, shared.Window(k, permits), new FixedWindowRateLimiter(PerMinute(permits)), outage!));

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

    /// <summary>
    /// The shared window, whose every answer comes asynchronously: the middleware's synchronous first try is told "not
    /// yet" at once, so a request thread never blocks on a round trip to the shared store; the asynchronous try that
    /// follows asks. While the shared windows cannot count, the instance's own window answers instead, at once.
    /// </summary>
    private sealed class SharedOrOwn(ISharedWindows windows, RateLimiter shared, RateLimiter own, SharedLimitOutage outage) : RateLimiter
    {
        public override TimeSpan? IdleDuration => shared.IdleDuration is { } idle && own.IdleDuration is { } ownIdle ? TimeSpan.FromTicks(Math.Min(idle.Ticks, ownIdle.Ticks)) : null;

        public override RateLimiterStatistics? GetStatistics() => shared.GetStatistics();

        protected override RateLimitLease AttemptAcquireCore(int permitCount) =>
            outage.Ongoing ? outage.CountedAlone(own.AttemptAcquire(permitCount)) : NotYet.Instance;

        protected override async ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken)
        {
            if (!outage.Ongoing)
            {
                try
                {
                    RateLimitLease lease = await shared.AcquireAsync(permitCount, cancellationToken);
                    outage.Counted();
                    return lease;
                }
                catch (Exception e) when (e is TimeoutException || windows.CannotCount(e))
                {
                    outage.Began(e);
                }
            }
            return outage.CountedAlone(await own.AcquireAsync(permitCount, cancellationToken));
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                shared.Dispose();
                own.Dispose();
            }
            base.Dispose(disposing);
        }

        protected override async ValueTask DisposeAsyncCore()
        {
            await shared.DisposeAsync();
            await own.DisposeAsync();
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

/// <summary>
/// Whether Redis can count the shared windows. After a failure every instance's own windows answer for
/// <see cref="OwnWindowsFor"/>, then Redis is asked again; the start and the end of an outage are one log line
/// each, and every request counted alone meanwhile is counted in the metrics.
/// </summary>
internal sealed partial class SharedLimitOutage(TimeProvider time, ILogger logger)
{
    public static readonly TimeSpan OwnWindowsFor = TimeSpan.FromSeconds(10);

    private long _until;
    private int _reported;

    public bool Ongoing => time.GetTimestamp() < Interlocked.Read(ref _until);

    public void Began(Exception reason)
    {
        Interlocked.Exchange(ref _until, time.GetTimestamp() + (long)(OwnWindowsFor.TotalSeconds * time.TimestampFrequency));
        if (Interlocked.Exchange(ref _reported, 1) == 0) Unshared(logger, reason.Message, OwnWindowsFor.TotalSeconds);
    }

    /// <summary>Redis counted again: the end of an outage, if one was reported.</summary>
    public void Counted()
    {
        if (Volatile.Read(ref _reported) == 1 && Interlocked.Exchange(ref _reported, 0) == 1) Shared(logger);
    }

    public RateLimitLease CountedAlone(RateLimitLease lease)
    {
        ServerMetrics.UnsharedLimit();
        return lease;
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Redis could not count the rate limits ({Reason}); this instance counts its own for {Seconds} s at a time until it can")]
    private static partial void Unshared(ILogger logger, string reason, double seconds);

    [LoggerMessage(Level = LogLevel.Information, Message = "Redis counts the rate limits again, shared by every instance")]
    private static partial void Shared(ILogger logger);
}

using System.Threading.RateLimiting;
using KwixBird.Server.Ranks;
using KwixBird.Server.Store;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using RedisRateLimiting;
using StackExchange.Redis;

namespace KwixBird.Server;

/// <summary>PostgreSQL and Redis for the standalone server, through Npgsql, StackExchange.Redis and their health checks.</summary>
internal sealed class PostgresAndRedis : IScaleOut
{
    public static readonly PostgresAndRedis Instance = new();

    public Database OpenPostgres(string connectionString) => PostgresDatabase.Open(connectionString);

    public void AddRedis(IServiceCollection services, string connectionString) =>
        services.AddSingleton<IConnectionMultiplexer>(_ => ConnectionMultiplexer.Connect(connectionString));

    public IRankIndex RedisRanks(IServiceProvider services, ServerSettings settings) =>
        new RedisRankIndex(services.GetRequiredService<IConnectionMultiplexer>(), settings.RedisKeyPrefix);

    public ISharedWindows SharedWindows(IServiceProvider services) => new RedisWindows(services.GetRequiredService<IConnectionMultiplexer>);

    public void AddHealthChecks(IHealthChecksBuilder checks, ServerSettings settings, string[] tags)
    {
        if (!string.IsNullOrEmpty(settings.PostgresConnection))
        {
            checks.AddNpgSql(settings.PostgresConnection, name: "postgres", tags: tags);
        }
        if (!string.IsNullOrEmpty(settings.RedisConnection))
        {
            checks.AddRedis(s => s.GetRequiredService<IConnectionMultiplexer>(), name: "redis", tags: tags);
        }
    }

    /// <summary>Fixed windows counted in Redis.</summary>
    private sealed class RedisWindows(Func<IConnectionMultiplexer> redis) : ISharedWindows
    {
        public RateLimiter Window(string key, int permits) => new AsynchronousOnly(new RedisFixedWindowRateLimiter<string>(key, new RedisFixedWindowRateLimiterOptions
        {
            ConnectionMultiplexerFactory = redis,
            PermitLimit = permits,
            Window = TimeSpan.FromMinutes(1),
        }));

        public int? RetryAfterSeconds(RateLimitLease lease) => lease.TryGetMetadata(RateLimitMetadataName.RetryAfter, out int seconds) ? seconds : null;
    }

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

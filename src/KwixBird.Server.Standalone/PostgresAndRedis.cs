/*
 * Supplies the PostgreSQL and Redis parts that the standalone program passes to ServerApp as its
 * scale-out option. AddRedis registers one shared connection, and the rank index, the rate-limit
 * windows and the Redis health check all resolve it from the container, so it must be registered
 * before they are used.
 */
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

    /// <summary>
    /// The factory runs when the connection is first resolved, so a failure to connect shows up
    /// there and not at registration.
    /// </summary>
    public void AddRedis(IServiceCollection services, string connectionString) =>
        services.AddSingleton<IConnectionMultiplexer>(_ => ConnectionMultiplexer.Connect(connectionString));

    public IRankIndex RedisRanks(IServiceProvider services, ServerSettings settings) =>
        new RedisRankIndex(services.GetRequiredService<IConnectionMultiplexer>(), settings.RedisKeyPrefix);

    /// <summary>
    /// Passes the lookup itself rather than its result, so the connection is not resolved until a
    /// limiter asks for it.
    /// </summary>
    public ISharedWindows SharedWindows(IServiceProvider services) => new RedisWindows(services.GetRequiredService<IConnectionMultiplexer>);

    public void AddHealthChecks(IHealthChecksBuilder checks, ServerSettings settings, string[] tags)
    {
        // A store without a connection string gets no check.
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
        /// <summary>
        /// Permits are counted per key and per minute.
        /// </summary>
        public RateLimiter Window(string key, int permits) => new RedisFixedWindowRateLimiter<string>(key, new RedisFixedWindowRateLimiterOptions
        {
            ConnectionMultiplexerFactory = redis,
            PermitLimit = permits,
            Window = TimeSpan.FromMinutes(1),
        });

        /// <summary>
        /// Null when the lease carries no retry time.
        /// </summary>
        public int? RetryAfterSeconds(RateLimitLease lease) => lease.TryGetMetadata(RateLimitMetadataName.RetryAfter, out int seconds) ? seconds : null;

        public bool CannotCount(Exception failure) => failure is RedisException;
    }
}

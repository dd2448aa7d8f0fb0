using System.Threading.RateLimiting;
using KwixBird.Server.Ranks;
using KwixBird.Server.Store;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace KwixBird.Server;

/// <summary>
/// PostgreSQL as the store of record and Redis for the ranks and the request limits, for a server that several
/// instances share. The standalone server brings them; the game's embedded server runs on SQLite with ranks in
/// memory and ships without their client libraries. A server started without them refuses a configuration that
/// names either.
/// </summary>
internal interface IScaleOut
{
    Database OpenPostgres(string connectionString);

    /// <summary>Registers the connection to Redis that the rank index, the limits and the health check share.</summary>
    void AddRedis(IServiceCollection services, string connectionString);

    IRankIndex RedisRanks(IServiceProvider services, ServerSettings settings);

    ISharedWindows SharedWindows(IServiceProvider services);

    void AddHealthChecks(IHealthChecksBuilder checks, ServerSettings settings, string[] tags);
}

/// <summary>Request windows of a minute counted in a store that every instance shares.</summary>
internal interface ISharedWindows
{
    RateLimiter Window(string key, int permits);

    /// <summary>How long a refused request should wait, when the window said so.</summary>
    int? RetryAfterSeconds(RateLimitLease lease);

    /// <summary>Whether <paramref name="failure"/> means the shared store cannot count now (out of reach, refusing).</summary>
    bool CannotCount(Exception failure);
}

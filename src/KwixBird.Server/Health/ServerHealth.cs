using KwixBird.Server.Ranks;
using KwixBird.Server.Store;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace KwixBird.Server.Health;

/// <summary>
/// /health/live answers while the process serves at all; /health/ready once the store of record, Redis when it is
/// configured, and the filled rank index all answer, so a load balancer sends players only to an instance that can serve them.
/// </summary>
internal static class ServerHealth
{
    public const string LivePath = "/health/live";
    public const string ReadyPath = "/health/ready";
    private const string Ready = "ready";

    /// <summary>The checks; PostgreSQL's and Redis's come with the <paramref name="scaleOut"/> that serves them.</summary>
    public static void Add(IServiceCollection services, ServerSettings settings, IScaleOut? scaleOut)
    {
        IHealthChecksBuilder checks = services.AddHealthChecks();
        if (string.IsNullOrEmpty(settings.PostgresConnection))
        {
            checks.AddCheck<StoreCheck>("sqlite", tags: [Ready]);
        }
        scaleOut?.AddHealthChecks(checks, settings, [Ready]);
        checks.AddCheck<RankIndexCheck>("rank-index", tags: [Ready]);
    }

    public static void Map(WebApplication app)
    {
        app.MapHealthChecks(LivePath, new HealthCheckOptions { Predicate = _ => false }).DisableRateLimiting();
        app.MapHealthChecks(ReadyPath, new HealthCheckOptions { Predicate = check => check.Tags.Contains(Ready) }).DisableRateLimiting();
    }

    /// <summary>The store answers a query.</summary>
    private sealed class StoreCheck(Database database) : IHealthCheck
    {
        public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
        {
            await database.ReadAsync(connection => connection.Scalar(null, "SELECT 1"));
            return HealthCheckResult.Healthy();
        }
    }

    /// <summary>The rank index has been filled from the store; until then rank requests wait.</summary>
    private sealed class RankIndexCheck(RankIndexGate ranks) : IHealthCheck
    {
        public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default) =>
            Task.FromResult(ranks.Fill.Status switch
            {
                TaskStatus.RanToCompletion => HealthCheckResult.Healthy(),
                TaskStatus.Faulted => HealthCheckResult.Unhealthy("The rank index could not be filled from the store.", ranks.Fill.Exception?.GetBaseException()),
                _ => HealthCheckResult.Unhealthy("The rank index is still being filled from the store."),
            });
    }
}

/*
 * Deletes tokens whose expiry is at or before one fixed instant, one table after the other, with a
 * separate database write for each batch. The background loop calls PurgeAsync at each timer tick,
 * first after a whole interval rather than at start, and an operator's request can call it in
 * between.
 */
using KwixBird.Server.Store;

namespace KwixBird.Server.Operations;

/// <summary>Deletes expired access and refresh tokens, in small batches so that no purge holds the store for long.</summary>
internal sealed partial class TokenPurge(Database database, TimeProvider time, ServerSettings settings, ILogger<TokenPurge> logger) : BackgroundService
{
    /// <summary>
    /// Both the SQL limit and the loop's end test use this number; they must agree, or the loop
    /// could stop early.
    /// </summary>
    private const int Batch = 5_000;
    private static readonly string[] s_deletes =
    [
        $"DELETE FROM access_tokens WHERE token_hash IN (SELECT token_hash FROM access_tokens WHERE expires_at <= @now LIMIT {Batch})",
        $"DELETE FROM refresh_tokens WHERE token_hash IN (SELECT token_hash FROM refresh_tokens WHERE expires_at <= @now LIMIT {Batch})",
    ];

    /// <summary>Deletes every token expired by now; the number deleted.</summary>
    public async Task<long> PurgeAsync()
    {
        // Read once, so tokens that expire during the purge wait for the next one.
        long now = time.GetUtcNow().ToUnixTimeMilliseconds();
        long deleted = 0;
        foreach (string delete in s_deletes)
        {
            int removed;
            // A full batch may have left rows behind, so the loop goes on until one falls short:
            // 12,000 expired rows go as 5,000, 5,000 and 2,000.
            do
            {
                removed = await database.WriteAsync((connection, transaction) => connection.Execute(transaction, delete, ("@now", now)));
                deleted += removed;
            }
            while (removed == Batch);
        }
        return deleted;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // A setting of zero or less becomes one minute, as PeriodicTimer rejects such periods.
        using var timer = new PeriodicTimer(TimeSpan.FromMinutes(Math.Max(1, settings.TokenPurgeMinutes)), time);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                // Caught inside the loop so that one failed purge does not end the later ones; a
                // cancellation passes through and ends the loop.
                try
                {
                    Purged(logger, await PurgeAsync());
                }
                catch (Exception e) when (e is not OperationCanceledException and not OutOfMemoryException)
                {
                    Failed(logger, e);
                }
            }
        }
        catch (OperationCanceledException)
        {
            // The server is stopping.
        }
    }

    [LoggerMessage(EventId = 10, Level = LogLevel.Information, Message = "Purged {Count} expired tokens")]
    private static partial void Purged(ILogger logger, long count);

    [LoggerMessage(EventId = 11, Level = LogLevel.Warning, Message = "The token purge failed; it runs again at the next interval")]
    private static partial void Failed(ILogger logger, Exception error);
}

/*
 * Keeps one row per push token, written by an upsert and looked up by the token itself.
 */
namespace KwixBird.Server.Store;

/// <summary>Devices registered for push notifications, with when each token was first and last seen.</summary>
internal sealed class PushTokens(Database database, TimeProvider time)
{
    /// <summary>
    /// A repeat moves only last_seen: registered at 1000 and again at 5000, a token reads (1000,
    /// 5000). That also lets the unit of work run twice without harm.
    /// </summary>
    public Task RegisterAsync(string token) =>
        database.WriteAsync((connection, transaction) => connection.Execute(transaction,
            """
            INSERT INTO push_tokens (token, first_seen, last_seen) VALUES (@token, @now, @now)
            ON CONFLICT (token) DO UPDATE SET last_seen = excluded.last_seen
            """,
            ("@token", token), ("@now", time.NowMs())));

    public Task<(long FirstSeen, long LastSeen)?> FindAsync(string token) =>
        database.ReadAsync(async connection =>
        {
            List<(long, long)> rows = await connection.Rows(null, "SELECT first_seen, last_seen FROM push_tokens WHERE token = @token",
                r => (r.GetInt64(0), r.GetInt64(1)), ("@token", token));
            // Null means the token was never registered.
            return rows.Count == 0 ? ((long, long)?)null : rows[0];
        });
}

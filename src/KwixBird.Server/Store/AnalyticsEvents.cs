/*
 * Stores batches of analytics events and counts them by day. StoreAsync writes a whole batch in
 * one unit of work, giving each row a UTC day as text. CountsAsync matches that text exactly, so
 * both must keep the same yyyy-MM-dd format.
 */
using KwixBird.Protocol;

namespace KwixBird.Server.Store;

/// <summary>A custom event as the game's aggregator sends it: one entry, when it happened, and whether the engine's own service sent it.</summary>
internal sealed record AnalyticsEvent(string Id, string Name, string Key, string Value, DateTimeOffset Time, bool Engine);

/// <summary>Stored analytics events; the client's event id makes a resent batch count once.</summary>
internal sealed class AnalyticsEvents(Database database, TimeProvider time)
{
    /// <summary>
    /// An empty batch runs no insert and returns 0.
    /// </summary>
    public Task<int> StoreAsync(IReadOnlyList<AnalyticsEvent> events) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            long now = time.NowMs();
            foreach (AnalyticsEvent e in events)
            {
                // A taken id leaves the stored row as it was, so a repeated unit of work adds no
                // duplicates.
                await connection.Execute(transaction,
                    """
                    INSERT INTO analytics_events (id, day, name, entry_key, entry_value, engine, occurred_at, received_at)
                    VALUES (@id, @day, @name, @key, @value, @engine, @at, @now) ON CONFLICT (id) DO NOTHING
                    """,
                    ("@id", e.Id), ("@day", DayOf(e.Time)), ("@name", e.Name), ("@key", e.Key), ("@value", e.Value),
                    ("@engine", e.Engine ? 1L : 0L), ("@at", e.Time.ToUnixTimeMilliseconds()), ("@now", now));
            }
            // This is the batch size, not the rows added: three events with one already stored
            // still return 3.
            return events.Count;
        });

    public Task<List<EventCount>> CountsAsync(DateOnly day) =>
        database.ReadAsync(connection => connection.Rows(null,
            """
            SELECT name, entry_key, entry_value, engine, COUNT(*) FROM analytics_events WHERE day = @day
            GROUP BY name, entry_key, entry_value, engine ORDER BY name, entry_key, entry_value, engine
            """,
            r => new EventCount(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3) != 0, r.GetInt64(4)),
            ("@day", day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture))));

    /// <summary>
    /// The event's offset is removed first: 01:30 at +03:00 is 22:30 UTC, so it counts under the
    /// previous day.
    /// </summary>
    private static string DayOf(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
}

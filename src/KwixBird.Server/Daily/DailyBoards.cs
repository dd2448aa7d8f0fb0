using System.Data.Common;
using System.Globalization;
using KwixBird.Server.Migrations;
using KwixBird.Server.Store;
using Microsoft.Data.Sqlite;

namespace KwixBird.Server.Daily;

/// <summary>A row of a day's board: its rank (from 1), the player, the score and when it was stored.</summary>
internal sealed record DailyRow(long Rank, long PlayerId, long Score, long AchievedAt, long? RunId);

/// <summary>
/// The daily boards: each player's one scoring run of each UTC day. In PostgreSQL every day is a partition of its
/// own, made when the day's first score comes and dropped once the day is older than <see cref="KeptDays"/>; in
/// SQLite the days share one table and old days are deleted.
/// </summary>
internal sealed class DailyBoards(Database database)
{
    public const int KeptDays = 30;

    internal const string SqliteTable = """
        CREATE TABLE IF NOT EXISTS daily_scores (
            day TEXT NOT NULL,
            player_id BIGINT NOT NULL,
            score BIGINT NOT NULL,
            achieved_at BIGINT NOT NULL,
            PRIMARY KEY (day, player_id))
        """;

    internal const string PostgresTable = """
        CREATE TABLE IF NOT EXISTS daily_scores (
            day TEXT NOT NULL,
            player_id BIGINT NOT NULL,
            score BIGINT NOT NULL,
            achieved_at BIGINT NOT NULL,
            PRIMARY KEY (day, player_id)) PARTITION BY LIST (day)
        """;

    /// <summary>PostgreSQL's SQLSTATE codes for a key or a table that exists already.</summary>
    private const string UniqueViolation = "23505", DuplicateTable = "42P07";

    internal const string Ranking = "CREATE INDEX IF NOT EXISTS daily_scores_by_rank ON daily_scores (day, score DESC, achieved_at)";

    private bool Partitioned => database.Dialect == Dialect.Postgres;

    /// <summary>Makes sure the day can take scores: in PostgreSQL its partition exists (and days no longer kept are dropped).</summary>
    public Task EnsureDayAsync(DateOnly day, DateOnly today) => Partitioned ? EnsurePartitionAsync(day, today) : Task.CompletedTask;

    /// <summary>
    /// Stores the player's confirmed run of the day unless the day has one already, inside the caller's
    /// transaction; in SQLite, days no longer kept go with it.
    /// </summary>
    public static async Task AddAsync(DbConnection connection, DbTransaction transaction, DateOnly day, long playerId, long score, long now, long runId)
    {
        if (connection is SqliteConnection)
        {
            await connection.Execute(transaction, "DELETE FROM daily_scores WHERE day < @oldest", ("@oldest", Text(Oldest(DateOnly.FromDateTime(DateTimeOffset.FromUnixTimeMilliseconds(now).UtcDateTime)))));
        }
        await connection.Execute(transaction,
            "INSERT INTO daily_scores (day, player_id, score, achieved_at, run_id) VALUES (@day, @player, @score, @now, @run) ON CONFLICT (day, player_id) DO NOTHING",
            ("@day", Text(day)), ("@player", playerId), ("@score", score), ("@now", now), ("@run", runId));
    }

    public async Task<List<DailyRow>> TopAsync(DateOnly day, int limit) => [.. (await PageAsync(day, 0, limit)).Select(r => r.Row)];

    /// <summary>The day's rows from <paramref name="offset"/> on in board order, each with whether its run's recording is still kept.</summary>
    public Task<List<(DailyRow Row, bool Watchable)>> PageAsync(DateOnly day, int offset, int limit) => database.ReadAsync(async connection =>
    {
        List<(long Player, long Score, long At, long? Run, bool Kept)> rows = await connection.Rows(null,
            """
            SELECT d.player_id, d.score, d.achieved_at, d.run_id, CASE WHEN r.state = 'confirmed' AND r.recording IS NOT NULL THEN 1 ELSE 0 END
            FROM daily_scores d LEFT JOIN runs r ON r.id = d.run_id
            WHERE d.day = @day ORDER BY d.score DESC, d.achieved_at, d.player_id LIMIT @limit OFFSET @offset
            """,
            r => (r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.IsDBNull(3) ? (long?)null : r.GetInt64(3), Convert.ToInt64(r.GetValue(4), CultureInfo.InvariantCulture) == 1),
            ("@day", Text(day)), ("@limit", limit), ("@offset", offset));
        return rows.Select((row, i) => (new DailyRow(offset + i + 1, row.Player, row.Score, row.At, row.Run), row.Kept)).ToList();
    });

    /// <summary>How many players have a row on the day's board.</summary>
    public async Task<long> CountAsync(DateOnly day) =>
        Convert.ToInt64(await database.ReadAsync(connection => connection.Scalar(null, "SELECT COUNT(*) FROM daily_scores WHERE day = @day", ("@day", Text(day)))), CultureInfo.InvariantCulture);

    /// <summary>The player's row of the day with its exact rank, or null when the player has no score that day.</summary>
    public Task<DailyRow?> RowOfAsync(DateOnly day, long playerId) => database.ReadAsync(async connection =>
    {
        List<(long Score, long At, long? Run)> mine = await connection.Rows(null, "SELECT score, achieved_at, run_id FROM daily_scores WHERE day = @day AND player_id = @player",
            r => (r.GetInt64(0), r.GetInt64(1), r.IsDBNull(2) ? (long?)null : r.GetInt64(2)), ("@day", Text(day)), ("@player", playerId));
        if (mine.Count == 0)
        {
            return null;
        }
        object? ahead = await connection.Scalar(null,
            """
            SELECT COUNT(*) FROM daily_scores WHERE day = @day
            AND (score > @score OR (score = @score AND (achieved_at < @at OR (achieved_at = @at AND player_id < @player))))
            """,
            ("@day", Text(day)), ("@score", mine[0].Score), ("@at", mine[0].At), ("@player", playerId));
        return new DailyRow(Convert.ToInt64(ahead, CultureInfo.InvariantCulture) + 1, playerId, mine[0].Score, mine[0].At, mine[0].Run);
    });

    /// <summary>The recording behind the player's row of the day, while it is kept.</summary>
    public async Task<string?> RecordingAsync(DateOnly day, long playerId) =>
        await database.ReadAsync(connection => connection.Scalar(null,
            "SELECT r.recording FROM daily_scores d JOIN runs r ON r.id = d.run_id WHERE d.day = @day AND d.player_id = @player AND r.state = 'confirmed'",
            ("@day", Text(day)), ("@player", playerId))) as string;

    public static DateOnly Oldest(DateOnly today) => today.AddDays(1 - KeptDays);

    private static string Text(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The partition's name comes from the day as this program formats it, never from the request's text.</summary>
    private static string PartitionOf(DateOnly day) => "daily_scores_" + day.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <summary>Makes the day's partition when it is missing and drops partitions of days no longer kept.</summary>
    private async Task EnsurePartitionAsync(DateOnly day, DateOnly today)
    {
        string partition = PartitionOf(day);
        bool exists = await database.ReadAsync(async connection =>
            await connection.Scalar(null, "SELECT 1 FROM pg_class WHERE relname = @name", ("@name", partition)) is not null);
        if (exists)
        {
            return;
        }
        try
        {
            await database.WriteAsync(async (connection, transaction) =>
            {
                await connection.Execute(transaction,
                    $"CREATE TABLE IF NOT EXISTS {partition} PARTITION OF daily_scores FOR VALUES IN ('{Text(day)}')");
                return true;
            });
        }
        catch (DbException e) when (e.SqlState is UniqueViolation or DuplicateTable)
        {
            // Another instance made it at the same moment.
        }
        await DropOldPartitionsAsync(today);
    }

    private async Task DropOldPartitionsAsync(DateOnly today)
    {
        string oldest = PartitionOf(Oldest(today));
        List<string> old = await database.ReadAsync(connection => connection.Rows(null,
            """
            SELECT c.relname FROM pg_inherits i JOIN pg_class c ON c.oid = i.inhrelid JOIN pg_class p ON p.oid = i.inhparent
            WHERE p.relname = 'daily_scores' AND c.relname < @oldest
            """,
            r => r.GetString(0), ("@oldest", oldest)));
        foreach (string partition in old.Where(IsPartitionName))
        {
            await database.WriteAsync(async (connection, transaction) =>
            {
                await connection.Execute(transaction, $"DROP TABLE IF EXISTS {partition}");
                return true;
            });
        }
    }

    private static bool IsPartitionName(string name) =>
        DateOnly.TryParseExact(name.Replace("daily_scores_", string.Empty, StringComparison.Ordinal), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateOnly day)
        && PartitionOf(day) == name;
}

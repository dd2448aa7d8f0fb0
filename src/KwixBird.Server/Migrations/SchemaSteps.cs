using System.Data.Common;
using KwixBird.Server.Daily;
using KwixBird.Server.Runs;
using KwixBird.Server.Store;

namespace KwixBird.Server.Migrations;

/// <summary>Every step of the schema, oldest first. Stores made before versions were kept hold exactly step 1.</summary>
internal static class SchemaSteps
{
    public static readonly Migration[] All =
    [
        new(1, "players, tokens, scores, achievements, push tokens, analytics, promoted games, ad serves, daily boards", FirstTablesAsync),
        new(2, "banned devices; token expiry indexes for the purge", BansAndExpiryIndexesAsync),
        new(3, "runs and their playback: the queue of runs, kept achievement reports, the run behind each best and each day's row", RunsAsync),
        new(4, "the depth of the run queue, kept with it; the waiting runs in the order they are claimed", QueueDepthAndOrderAsync),
    ];

    public static int Latest => All[^1].Version;

    private static async Task FirstTablesAsync(DbConnection connection, DbTransaction transaction, Dialect dialect)
    {
        foreach (string statement in Schema.Statements)
        {
            await connection.Execute(transaction, statement);
        }
        await connection.Execute(transaction, dialect == Dialect.Postgres ? DailyBoards.PostgresTable : DailyBoards.SqliteTable);
        await connection.Execute(transaction, DailyBoards.Ranking);
    }

    private static async Task BansAndExpiryIndexesAsync(DbConnection connection, DbTransaction transaction, Dialect dialect)
    {
        await connection.Execute(transaction,
            """
            CREATE TABLE IF NOT EXISTS banned_devices (
                device_id TEXT PRIMARY KEY,
                reason TEXT NOT NULL,
                banned_at BIGINT NOT NULL)
            """);
        await connection.Execute(transaction, "CREATE INDEX IF NOT EXISTS access_tokens_by_expiry ON access_tokens (expires_at)");
        await connection.Execute(transaction, "CREATE INDEX IF NOT EXISTS refresh_tokens_by_expiry ON refresh_tokens (expires_at)");
        await connection.Execute(transaction, "CREATE INDEX IF NOT EXISTS access_tokens_by_player ON access_tokens (player_id)");
        await connection.Execute(transaction, "CREATE INDEX IF NOT EXISTS refresh_tokens_by_player ON refresh_tokens (player_id)");
    }

    /// <summary>
    /// Bests stored before have no run: they stay in the store, off the board, until the player's next confirmed
    /// one. A day's rows stored before were played back already and stay on their boards, without a recording.
    /// </summary>
    private static async Task RunsAsync(DbConnection connection, DbTransaction transaction, Dialect dialect)
    {
        await connection.Execute(transaction,
            """
            CREATE TABLE IF NOT EXISTS runs (
                id BIGINT PRIMARY KEY,
                board TEXT NOT NULL,
                digest TEXT NOT NULL,
                player_id BIGINT NOT NULL,
                claimed_score BIGINT NOT NULL,
                recording TEXT,
                state TEXT NOT NULL,
                submitted_at BIGINT NOT NULL,
                claim BIGINT,
                claimed_until BIGINT,
                problem TEXT,
                done_at BIGINT,
                UNIQUE (board, digest))
            """);
        await connection.Execute(transaction, "CREATE INDEX IF NOT EXISTS runs_waiting ON runs (state, submitted_at)");
        await connection.Execute(transaction, "CREATE INDEX IF NOT EXISTS runs_by_player ON runs (player_id, board, state)");
        await connection.Execute(transaction, "CREATE UNIQUE INDEX IF NOT EXISTS runs_one_in_play ON runs (player_id) WHERE state = 'confirming'");
        await connection.Execute(transaction,
            """
            CREATE TABLE IF NOT EXISTS pending_achievements (
                player_id BIGINT NOT NULL,
                achievement TEXT NOT NULL,
                reported_at BIGINT NOT NULL,
                PRIMARY KEY (player_id, achievement))
            """);
        await connection.Execute(transaction, "ALTER TABLE scores ADD COLUMN run_id BIGINT");
        await connection.Execute(transaction, "ALTER TABLE daily_scores ADD COLUMN run_id BIGINT");
    }

    /// <summary>
    /// The queue's depth in slots that the writes of a run keep up to date, filled once from the runs waiting now;
    /// an index whose order is the claims' own (oldest first, then by id), so a claim reads no more than it takes.
    /// </summary>
    private static async Task QueueDepthAndOrderAsync(DbConnection connection, DbTransaction transaction, Dialect dialect)
    {
        await connection.Execute(transaction, "CREATE TABLE IF NOT EXISTS run_queue_depth (slot INTEGER PRIMARY KEY, waiting BIGINT NOT NULL)");
        for (int slot = 0; slot < RunQueue.WaitingSlots; slot++)
        {
            await connection.Execute(transaction, "INSERT INTO run_queue_depth (slot, waiting) VALUES (@slot, 0)", ("@slot", slot));
        }
        await connection.Execute(transaction, "UPDATE run_queue_depth SET waiting = (SELECT COUNT(*) FROM runs WHERE state IN ('pending', 'confirming')) WHERE slot = 0");
        await connection.Execute(transaction, "CREATE INDEX IF NOT EXISTS runs_in_claim_order ON runs (state, submitted_at, id)");
        await connection.Execute(transaction, "DROP INDEX IF EXISTS runs_waiting");
    }
}

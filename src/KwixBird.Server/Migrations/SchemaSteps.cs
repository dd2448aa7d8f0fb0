using System.Data.Common;
using KwixBird.Server.Daily;
using KwixBird.Server.Store;

namespace KwixBird.Server.Migrations;

/// <summary>Every step of the schema, oldest first. Stores made before versions were kept hold exactly step 1.</summary>
internal static class SchemaSteps
{
    public static readonly Migration[] All =
    [
        new(1, "players, tokens, scores, achievements, push tokens, analytics, promoted games, ad serves, daily boards", FirstTablesAsync),
        new(2, "banned devices; token expiry indexes for the purge", BansAndExpiryIndexesAsync),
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
}

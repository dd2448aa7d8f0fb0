/*
 * Fills the tables that the server benchmark reads, bypassing the server's own API for speed. Both
 * methods first let the store's database class create the schema and then write the rows over a
 * connection of their own: one SQLite transaction, or binary COPY on PostgreSQL. The same random
 * seed and the same order of draws give both stores the same players, times and scores, so their
 * figures can be compared. Statements here depend on the schema's columns and have to change with
 * them.
 */
using KwixBird.Server.Store;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;

namespace KwixBird.Bench;

/// <summary>Fills a fresh store with ranked players for the server benchmark, straight into the tables.</summary>
internal static class ServerBenchmarkSeed
{
    /// <summary>
    /// Start of the seeded times, in milliseconds since the Unix epoch. Adding up to 1,000,000,000
    /// ms spreads them over about eleven and a half days.
    /// </summary>
    private const long Epoch = 1_767_225_600_000; // 2026-01-01

    public static async Task SqliteAsync(string dataDir, int players)
    {
        // Disposed before the second connection opens, so that only one of them uses the file.
        await using (SqliteDatabase database = SqliteDatabase.Open(dataDir))
        {
            await database.CreateSchemaAsync();
        }
        // Without pooling, disposing the connection really closes the file, which the server
        // process opens next and the benchmark later deletes.
        await using var connection = new SqliteConnection($"Data Source={Path.Combine(dataDir, "kwixbird-server.db")};Pooling=False");
        await connection.OpenAsync();
        // One transaction for all rows: outside it each insert would commit on its own, which is
        // far slower for a million players. The commands are created after it begins because
        // CreateCommand attaches the connection's current transaction.
        await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync();
        await using SqliteCommand player = connection.CreateCommand();
        // No column list, so the values go in by position and must match the table's column order.
        // The last two share one time.
        player.CommandText = "INSERT INTO players VALUES ($id, $device, 'seeded', $name, $at, $at)";
        await using SqliteCommand score = connection.CreateCommand();
        score.CommandText = "INSERT INTO scores VALUES ($id, $score, $at)";
        SqliteParameter id = player.Parameters.Add("$id", SqliteType.Integer), device = player.Parameters.Add("$device", SqliteType.Text),
            name = player.Parameters.Add("$name", SqliteType.Text), at = player.Parameters.Add("$at", SqliteType.Integer);
        SqliteParameter scoreId = score.Parameters.Add("$id", SqliteType.Integer), points = score.Parameters.Add("$score", SqliteType.Integer),
            scoreAt = score.Parameters.Add("$at", SqliteType.Integer);
        var random = new Random(1);
        // The commands and parameters are reused and only their values change. Ids run from 1 to
        // the number of players, and each player gets exactly one score.
        for (int i = 1; i <= players; i++)
        {
            (long when, long best) = (Epoch + random.Next(0, 1_000_000_000), random.Next(0, 2000));
            id.Value = scoreId.Value = (long)i;
            device.Value = $"seed-{i}";
            name.Value = $"Seed{i}";
            at.Value = scoreAt.Value = when;
            points.Value = best;
            await player.ExecuteNonQueryAsync();
            await score.ExecuteNonQueryAsync();
        }
        await transaction.CommitAsync();
    }

    /// <summary>Creates a fresh database on the cluster and returns its connection string.</summary>
    public static async Task<string> PostgresAsync(string clusterConnection, int players)
    {
        await using (var admin = new NpgsqlConnection(clusterConnection))
        {
            await admin.OpenAsync();
            // FORCE ends sessions left over from an earlier run, which would otherwise make the
            // drop fail.
            await using var drop = new NpgsqlCommand("DROP DATABASE IF EXISTS kwixbird_bench WITH (FORCE)", admin);
            await drop.ExecuteNonQueryAsync();
            await using var create = new NpgsqlCommand("CREATE DATABASE kwixbird_bench", admin);
            await create.ExecuteNonQueryAsync();
        }
        // Keeps the cluster's host and credentials and changes only the database name.
        string connectionString = new NpgsqlConnectionStringBuilder(clusterConnection) { Database = "kwixbird_bench" }.ToString();
        await using (PostgresDatabase database = PostgresDatabase.Open(connectionString))
        {
            await database.CreateSchemaAsync();
        }
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        var random = new Random(1);
        // Made into an array because both imports read the rows. A lazy query would draw new
        // random numbers on the second pass and give the scores other times than the players.
        var rows = Enumerable.Range(1, players).Select(i => (Id: (long)i, At: Epoch + random.Next(0, 1_000_000_000), Score: (long)random.Next(0, 2000))).ToArray();
        await using (NpgsqlBinaryImporter copy = await connection.BeginBinaryImportAsync(
            "COPY players (id, device_id, secret_hash, display_name, created_at, last_report_at) FROM STDIN (FORMAT BINARY)"))
        {
            foreach ((long rowId, long rowAt, _) in rows)
            {
                // Values must follow in the order of the COPY column list, with types that match
                // the columns, since the binary format does no conversion.
                await copy.StartRowAsync();
                await copy.WriteAsync(rowId, NpgsqlDbType.Bigint);
                await copy.WriteAsync($"seed-{rowId}", NpgsqlDbType.Text);
                await copy.WriteAsync("seeded", NpgsqlDbType.Text);
                await copy.WriteAsync($"Seed{rowId}", NpgsqlDbType.Text);
                await copy.WriteAsync(rowAt, NpgsqlDbType.Bigint);
                await copy.WriteAsync(rowAt, NpgsqlDbType.Bigint);
            }
            // Commits the import; disposing the importer without this call cancels it and leaves
            // no rows. The connection can start the next COPY only after this one is disposed.
            await copy.CompleteAsync();
        }
        await using (NpgsqlBinaryImporter copy = await connection.BeginBinaryImportAsync("COPY scores (player_id, score, achieved_at) FROM STDIN (FORMAT BINARY)"))
        {
            foreach ((long rowId, long rowAt, long rowScore) in rows)
            {
                await copy.StartRowAsync();
                await copy.WriteAsync(rowId, NpgsqlDbType.Bigint);
                await copy.WriteAsync(rowScore, NpgsqlDbType.Bigint);
                await copy.WriteAsync(rowAt, NpgsqlDbType.Bigint);
            }
            await copy.CompleteAsync();
        }
        // Vacuumed now, so that autovacuum does not set about the fresh tables in the middle of the measurement.
        await using var analyze = new NpgsqlCommand("VACUUM (ANALYZE)", connection);
        await analyze.ExecuteNonQueryAsync();
        return connectionString;
    }
}

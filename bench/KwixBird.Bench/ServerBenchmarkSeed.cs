using KwixBird.Server.Store;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;

namespace KwixBird.Bench;

/// <summary>
/// Fills a fresh store with ranked players for the server benchmark, straight into the tables: each with a
/// confirmed best (a row naming its run), the benchmark's own players among them with the best
/// <see cref="BenchPlayers.Best"/>, so that their reports up to it are answered from the store.
/// </summary>
internal static class ServerBenchmarkSeed
{
    /// <summary>
    /// Start of the seeded times, in milliseconds since the Unix epoch. Adding up to 1,000,000,000
    /// ms spreads them over about eleven and a half days.
    /// </summary>
    private const long Epoch = 1_767_225_600_000; // 2026-01-01

    /// <summary>A connection to the store the server keeps in the data folder.</summary>
    public static SqliteConnection Sqlite(string dataDir) => new($"Data Source={Path.Combine(dataDir, "kwixbird-server.db")};Pooling=False");

    public static async Task SqliteAsync(string dataDir, int players)
    {
        await using (SqliteDatabase database = SqliteDatabase.Open(dataDir))
        {
            await database.CreateSchemaAsync();
        }
        await using SqliteConnection connection = Sqlite(dataDir);
        await connection.OpenAsync();
        await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync();
        await using SqliteCommand player = connection.CreateCommand();
        player.CommandText = "INSERT INTO players (id, device_id, secret_hash, display_name, created_at, last_report_at) VALUES ($id, $device, $secret, $name, $at, $at)";
        await using SqliteCommand score = connection.CreateCommand();
        score.CommandText = "INSERT INTO scores (player_id, score, achieved_at, run_id) VALUES ($id, $score, $at, $id)";
        SqliteParameter id = player.Parameters.Add("$id", SqliteType.Integer), device = player.Parameters.Add("$device", SqliteType.Text),
            secret = player.Parameters.Add("$secret", SqliteType.Text), name = player.Parameters.Add("$name", SqliteType.Text), at = player.Parameters.Add("$at", SqliteType.Integer);
        SqliteParameter scoreId = score.Parameters.Add("$id", SqliteType.Integer), points = score.Parameters.Add("$score", SqliteType.Integer),
            scoreAt = score.Parameters.Add("$at", SqliteType.Integer);
        foreach (SeededPlayer row in Rows(players))
        {
            id.Value = scoreId.Value = row.Id;
            device.Value = row.Device;
            secret.Value = row.SecretHash;
            name.Value = $"Seed{row.Id}";
            at.Value = scoreAt.Value = row.At;
            points.Value = row.Score;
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
            await using var drop = new NpgsqlCommand("DROP DATABASE IF EXISTS kwixbird_bench WITH (FORCE)", admin);
            await drop.ExecuteNonQueryAsync();
            await using var create = new NpgsqlCommand("CREATE DATABASE kwixbird_bench", admin);
            await create.ExecuteNonQueryAsync();
        }
        string connectionString = new NpgsqlConnectionStringBuilder(clusterConnection) { Database = "kwixbird_bench" }.ToString();
        await using (PostgresDatabase database = PostgresDatabase.Open(connectionString))
        {
            await database.CreateSchemaAsync();
        }
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        SeededPlayer[] rows = [.. Rows(players)];
        await using (NpgsqlBinaryImporter copy = await connection.BeginBinaryImportAsync(
            "COPY players (id, device_id, secret_hash, display_name, created_at, last_report_at) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (SeededPlayer row in rows)
            {
                await copy.StartRowAsync();
                await copy.WriteAsync(row.Id, NpgsqlDbType.Bigint);
                await copy.WriteAsync(row.Device, NpgsqlDbType.Text);
                await copy.WriteAsync(row.SecretHash, NpgsqlDbType.Text);
                await copy.WriteAsync($"Seed{row.Id}", NpgsqlDbType.Text);
                await copy.WriteAsync(row.At, NpgsqlDbType.Bigint);
                await copy.WriteAsync(row.At, NpgsqlDbType.Bigint);
            }
            await copy.CompleteAsync();
        }
        await using (NpgsqlBinaryImporter copy = await connection.BeginBinaryImportAsync("COPY scores (player_id, score, achieved_at, run_id) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (SeededPlayer row in rows)
            {
                await copy.StartRowAsync();
                await copy.WriteAsync(row.Id, NpgsqlDbType.Bigint);
                await copy.WriteAsync(row.Score, NpgsqlDbType.Bigint);
                await copy.WriteAsync(row.At, NpgsqlDbType.Bigint);
                await copy.WriteAsync(row.Id, NpgsqlDbType.Bigint);
            }
            await copy.CompleteAsync();
        }
        // Vacuumed now, so that autovacuum does not set about the fresh tables in the middle of the measurement.
        await using var analyze = new NpgsqlCommand("VACUUM (ANALYZE)", connection);
        await analyze.ExecuteNonQueryAsync();
        return connectionString;
    }

    /// <summary>
    /// The ranked players, the benchmark's own last. A best's run is named by the player's id: no recording stands
    /// behind it, which only the page that shows a player's run would notice.
    /// </summary>
    private static IEnumerable<SeededPlayer> Rows(int players)
    {
        var random = new Random(1);
        for (int i = 1; i <= players; i++)
        {
            yield return new SeededPlayer(i, $"seed-{i}", "seeded", Epoch + random.Next(0, 1_000_000_000), random.Next(0, 2000));
        }
        long id = players;
        for (int client = 0; client < BenchPlayers.Clients; client++)
        {
            for (int i = 0; i < BenchPlayers.PerClient; i++)
            {
                yield return new SeededPlayer(++id, BenchPlayers.Device(client, i), Secrets.Hash(BenchPlayers.Secret(client, i)), Epoch, BenchPlayers.Best);
            }
        }
    }

    private readonly record struct SeededPlayer(long Id, string Device, string SecretHash, long At, long Score);
}

using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Npgsql;

namespace KwixBird.Bench;

/// <summary>
/// pgbench running the store's part of a score report that improves a best (the read of the player's confirmed
/// best; then, in one transaction, one look for this exact run and the queue's depth, then the queued run's insert
/// with its count in the depth, in as many round trips as the server makes) with as many clients, prepared: what
/// PostgreSQL itself does with that work, for the server's figure to be set against. Null when pgbench is not
/// installed.
/// </summary>
internal static partial class PgBench
{
    private const string Script = """
        \set id random(1, 1000000)
        \set run random(1, 9000000000000000000)
        SELECT score, achieved_at FROM scores WHERE player_id = :id AND run_id IS NOT NULL;
        BEGIN;
        SELECT (SELECT CAST(COALESCE(SUM(waiting), 0) AS BIGINT) FROM run_queue_depth), id, player_id, board, claimed_score, state, problem FROM (SELECT 1 AS one) AS anchor LEFT JOIN runs ON board = 'highed_scores' AND digest = md5(:run::text);
        WITH queued AS (INSERT INTO runs (id, board, digest, player_id, claimed_score, recording, state, submitted_at) VALUES (:run, 'highed_scores', md5(:run::text), :id, 30, repeat('x', 300), 'pending', 0) RETURNING id) UPDATE run_queue_depth SET waiting = waiting + 1 WHERE slot = :id % 64 AND EXISTS (SELECT 1 FROM queued);
        COMMIT;
        """;

    public static async Task<double?> TransactionsPerSecondAsync(string connectionString, int clients, TimeSpan length)
    {
        var settings = new NpgsqlConnectionStringBuilder(connectionString);
        string script = Path.GetTempFileName();
        await File.WriteAllTextAsync(script, Script);
        try
        {
            var start = new ProcessStartInfo("pgbench") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string arg in new[] { "-n", "-M", "prepared", "-c", clients.ToString(CultureInfo.InvariantCulture), "-j", "8",
                "-T", ((int)length.TotalSeconds).ToString(CultureInfo.InvariantCulture), "-f", script })
            {
                start.ArgumentList.Add(arg);
            }
            start.Environment["PGHOST"] = settings.Host;
            start.Environment["PGPORT"] = settings.Port.ToString(CultureInfo.InvariantCulture);
            start.Environment["PGUSER"] = settings.Username;
            start.Environment["PGPASSWORD"] = settings.Password;
            start.Environment["PGDATABASE"] = settings.Database;
            using Process process = Process.Start(start)!;
            Task<string> errors = process.StandardError.ReadToEndAsync();
            string output = await process.StandardOutput.ReadToEndAsync();
            await process.WaitForExitAsync();
            Match tps = TpsLine().Match(output);
            if (!tps.Success) Console.Error.WriteLine($"pgbench: {await errors}");
            return tps.Success ? double.Parse(tps.Groups[1].Value, CultureInfo.InvariantCulture) : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
        finally
        {
            File.Delete(script);
        }
    }

    [GeneratedRegex(@"tps = ([0-9.]+)")]
    private static partial Regex TpsLine();
}

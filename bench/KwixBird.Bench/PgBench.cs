using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Npgsql;

namespace KwixBird.Bench;

/// <summary>
/// pgbench running the transaction of a score report that improves a best (the locked read of the player's row,
/// the update of its report time, the score's upsert) with as many clients, prepared: what PostgreSQL itself
/// does with that transaction, for the server's figure to be set against. Null when pgbench is not installed.
/// </summary>
internal static partial class PgBench
{
    private const string Script = """
        \set id random(1, 1000000)
        BEGIN;
        SELECT p.last_report_at, s.score, s.achieved_at FROM players p LEFT JOIN scores s ON s.player_id = p.id WHERE p.id = :id FOR UPDATE OF p;
        UPDATE players SET last_report_at = last_report_at + 1 WHERE id = :id;
        INSERT INTO scores (player_id, score, achieved_at) VALUES (:id, 1, 1) ON CONFLICT (player_id) DO UPDATE SET score = scores.score + 1, achieved_at = excluded.achieved_at WHERE excluded.score <= scores.score + 1;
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

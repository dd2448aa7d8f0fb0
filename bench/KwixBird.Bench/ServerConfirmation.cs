using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using KwixBird.Game;
using KwixBird.Protocol;
using Microsoft.Data.Sqlite;

namespace KwixBird.Bench;

/// <summary>
/// What confirming real runs costs the server, each figure on a fresh SQLite server of its own: seconds of server CPU
/// (the worker processes it started among it) per ten minutes of play and confirmed runs a second across the
/// workers of one instance, playing back in the server's process and in worker processes of the game's program;
/// then the p99 wait of an honest run in the queue (from its 202 to its confirmation, as the store records them),
/// alone and while 64 clients flood the server with recordings that fail the header checks. The runs are the
/// autopilot's daily runs of past days, recorded on this thread before any server starts, since the game keeps
/// class-wide state.
/// </summary>
internal static class ServerConfirmation
{
    private const int TenMinutes = 36_000;
    private const int FloodClients = 64;

    /// <summary>Half a minute of play, then the autopilot lets go and the bird falls.</summary>
    private const int LetGoAfter = 1800;

    public static async Task MeasureAsync(int runs)
    {
        var timer = Stopwatch.StartNew();
        DateTime today = DateTime.UtcNow.Date.AddHours(12);
        RunRecording[] recorded = [.. Enumerable.Range(1, 2 * runs).Select(day => AutopilotRecording.DailyRun(today.AddDays(-day), LetGoAfter))];
        Run[] all = [.. recorded.Select(r => new Run(RunRecordingFile.ToJson(r), r.Score, r.EndFrame))];
        Console.WriteLine(ServerBenchmark.Line($"confirmation: recorded {all.Length} daily runs of the autopilot ({all.Average(r => r.Frames) / 60:F0} s of play, score {all.Average(r => r.Score):F0} on average) in {timer.Elapsed.TotalSeconds:F1} s"));
        // Each server first plays the warm-up runs back (all at once), so that the measured ones meet a warm server.
        Run[] warmUp = all[runs..], measured = all[..runs];
        double playback = PlaybackCpuPerTenMinutes(warmUp[0], measured);
        Console.WriteLine(ServerBenchmark.Line(
            $"confirmation: the game's playback alone, on one thread of this process: {playback:F3} s of CPU per ten minutes of play ({ServerBenchmark.Ratio(playback, 0.25)} of the 0.25 s target)"));

        Throughput inProcess = await WithServerAsync([], (server, http) => ThroughputAsync(server, http, warmUp, measured));
        Print("in the server's process", inProcess, "one playback at a time");
        string[] workerCommand = ["--KwixBird:ReplayWorker:0=dotnet", "--KwixBird:ReplayWorker:1=" + Path.Combine(AppContext.BaseDirectory, "KwixBird.Desktop.dll")];
        Throughput workers = await WithServerAsync(workerCommand, (server, http) => ThroughputAsync(server, http, warmUp, measured));
        Print("in worker processes of the game's program", workers, "default worker count, each playback a new process");

        double interval = 2.0 / inProcess.RunsPerSecond;
        Honest alone = await WithServerAsync([], (server, http) => HonestAsync(http, server.DataDir, warmUp, measured, interval, 0));
        Honest flooded = await WithServerAsync([], (server, http) => HonestAsync(http, server.DataDir, warmUp, measured, interval, FloodClients));
        Console.WriteLine(ServerBenchmark.Line(
            $"confirmation: queue wait of an honest run (one every {interval * 1000:F0} ms): alone p99 {alone.P99:F0} ms (median {alone.Median:F0} ms); while {FloodClients} clients send {flooded.FloodRate:F0}/s recordings that fail the header checks ({flooded.FloodOdd} answered otherwise) p99 {flooded.P99:F0} ms (median {flooded.Median:F0} ms): {ServerBenchmark.Ratio(flooded.P99, alone.P99)} of it (target at most 1.10)"));
        Console.WriteLine(ServerBenchmark.Line(
            $"{{\"bench\":\"server-confirmation\",\"runs\":{runs},\"run_frames\":{all.Average(r => r.Frames):F0},\"playback_cpu_s_per_ten_minutes\":{playback:F3},\"in_process_cpu_s_per_ten_minutes\":{inProcess.CpuPerTenMinutes:F3},\"in_process_runs_per_s\":{inProcess.RunsPerSecond:F1},\"workers_cpu_s_per_ten_minutes\":{workers.CpuPerTenMinutes:F3},\"workers_runs_per_s\":{workers.RunsPerSecond:F1},\"honest_p99_ms\":{alone.P99:F0},\"flooded_honest_p99_ms\":{flooded.P99:F0},\"flood_ratio\":{flooded.P99 / alone.P99:F3},\"flood_rps\":{flooded.FloodRate:F0}}}"));
    }

    private sealed record Run(string Recording, int Score, int Frames);

    private sealed record Server(Process Process, string DataDir);

    private readonly record struct Throughput(double CpuPerTenMinutes, double RunsPerSecond, int Refused);

    private readonly record struct Honest(double P99, double Median, double FloodRate, int FloodOdd);

    private static void Print(string where, Throughput t, string how) => Console.WriteLine(ServerBenchmark.Line(
        $"confirmation {where}: {t.CpuPerTenMinutes:F3} s of server CPU per ten minutes of play ({ServerBenchmark.Ratio(t.CpuPerTenMinutes, 0.25)} of the 0.25 s target), {t.RunsPerSecond:F1} confirmed runs/s ({how}; {Environment.ProcessorCount} cores), {t.Refused} refused"));

    /// <summary>The playback the server runs, without the server: what the rest of its cost is measured against.</summary>
    private static double PlaybackCpuPerTenMinutes(Run warmUp, Run[] runs)
    {
        ReplayVerifier.Verify(warmUp.Recording);
        double start = ThreadCpuClock.Seconds();
        foreach (Run run in runs)
        {
            ReplayVerifier.Verify(run.Recording);
        }
        return (ThreadCpuClock.Seconds() - start) * TenMinutes / runs.Sum(r => r.Frames);
    }

    private static async Task<T> WithServerAsync<T>(string[] args, Func<Server, HttpClient, Task<T>> measure)
    {
        string dataDir = Directory.CreateTempSubdirectory("kwixbird-confirm-bench-").FullName;
        using HttpClient http = ServerBenchmark.NewClient();
        (Process process, _) = await ServerBenchmark.StartServerAsync(http, ["--data-dir", dataDir, .. args]);
        try
        {
            return await measure(new Server(process, dataDir), http);
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>All the runs queued at once, each by a player of its own; the CPU the server spent until the last was played back.</summary>
    private static async Task<Throughput> ThroughputAsync(Server server, HttpClient http, Run[] warmUp, Run[] runs)
    {
        string[] tokens = await SignInAsync(http, "confirm", runs.Length + warmUp.Length);
        await WarmUpAsync(http, server.DataDir, tokens[runs.Length..], warmUp);
        double cpuBefore = CpuSeconds(server.Process);
        long[] ids = await Task.WhenAll(runs.Select((run, i) => SubmitAsync(http, tokens[i], run)));
        await WaitForAsync(server.DataDir, runs.Length + warmUp.Length);
        double cpu = CpuSeconds(server.Process) - cpuBefore;
        List<(long Submitted, long Done, string State)> rows = await RowsAsync(server.DataDir, ids);
        double seconds = (rows.Max(r => r.Done) - rows.Min(r => r.Submitted)) / 1000.0;
        return new Throughput(cpu * TenMinutes / runs.Sum(r => r.Frames), runs.Length / seconds, rows.Count(r => r.State != "confirmed"));
    }

    private static async Task WarmUpAsync(HttpClient http, string dataDir, string[] tokens, Run[] warmUp)
    {
        await Task.WhenAll(warmUp.Select((run, i) => SubmitAsync(http, tokens[i], run)));
        await WaitForAsync(dataDir, warmUp.Length);
    }

    /// <summary>Honest runs one at a time at a steady pace, while so many clients flood the server; their waits in the queue.</summary>
    private static async Task<Honest> HonestAsync(HttpClient http, string dataDir, Run[] warmUp, Run[] runs, double interval, int floodClients)
    {
        string[] tokens = await SignInAsync(http, "honest", runs.Length + warmUp.Length);
        string[] flooders = await SignInAsync(http, "flood", floodClients);
        await WarmUpAsync(http, dataDir, tokens[runs.Length..], warmUp);

        // A real recording whose claim no run of its length could reach: refused on its header, after a full parse.
        JsonNode forged = JsonNode.Parse(runs[0].Recording)!;
        const int Claim = 99_999_999;
        forged["score"] = Claim;
        string forgedText = forged.ToJsonString();
        using var stop = new CancellationTokenSource();
        long floodStart = Stopwatch.GetTimestamp();
        Task<(int Sent, int Odd)>[] flood = [.. flooders.Select(token => Task.Run(async () =>
        {
            (int sent, int odd) = (0, 0);
            while (!stop.IsCancellationRequested)
            {
                using HttpRequestMessage request = ServerBenchmark.RecordedReport(token, Claim, forgedText);
                using HttpResponseMessage response = await http.SendAsync(request);
                await response.Content.ReadAsByteArrayAsync();
                sent++;
                if (response.StatusCode != HttpStatusCode.UnprocessableEntity) odd++;
            }
            return (sent, odd);
        }))];
        if (floodClients > 0) await Task.Delay(TimeSpan.FromSeconds(1));

        var ids = new long[runs.Length];
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < runs.Length; i++)
        {
            TimeSpan due = TimeSpan.FromSeconds(i * interval) - Stopwatch.GetElapsedTime(start);
            if (due > TimeSpan.Zero) await Task.Delay(due);
            ids[i] = await SubmitAsync(http, tokens[i], runs[i]);
        }
        await WaitForAsync(dataDir, warmUp.Length + runs.Length);
        await stop.CancelAsync();
        (int Sent, int Odd)[] sent = await Task.WhenAll(flood);
        double floodSeconds = Stopwatch.GetElapsedTime(floodStart).TotalSeconds;
        double[] waits = [.. (await RowsAsync(dataDir, ids)).Select(r => (double)(r.Done - r.Submitted)).Order()];
        return new Honest(ServerBenchmark.Percentile(waits, 0.99), Figures.Median(waits), sent.Sum(s => s.Sent) / floodSeconds, sent.Sum(s => s.Odd));
    }

    private static async Task<string[]> SignInAsync(HttpClient http, string kind, int count) =>
        await Task.WhenAll(Enumerable.Range(0, count).Select(async i =>
        {
            using HttpResponseMessage response = await http.PostAsJsonAsync(Routes.Relative(Routes.DeviceSignIn),
                new DeviceSignIn($"{kind}-{i}", $"{kind}-secret-{i}-0123456789"), ProtocolJson.Default.DeviceSignIn);
            response.EnsureSuccessStatusCode();
            return (await response.Content.ReadFromJsonAsync(ProtocolJson.Default.SessionAnswer))!.AccessToken;
        }));

    /// <summary>Reports the run's score with its recording; the id of the queued run.</summary>
    private static async Task<long> SubmitAsync(HttpClient http, string token, Run run)
    {
        using HttpRequestMessage request = ServerBenchmark.RecordedReport(token, run.Score, run.Recording);
        using HttpResponseMessage response = await http.SendAsync(request);
        if (response.StatusCode != HttpStatusCode.Accepted)
        {
            throw new InvalidOperationException($"a real run was answered {(int)response.StatusCode}: {await response.Content.ReadAsStringAsync()}");
        }
        return (await response.Content.ReadFromJsonAsync(ProtocolJson.Default.RunAnswer))!.RunId;
    }

    /// <summary>Until the store holds this many played-back runs.</summary>
    private static async Task WaitForAsync(string dataDir, int done)
    {
        await using SqliteConnection connection = await OpenAsync(dataDir);
        await using SqliteCommand count = connection.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM runs WHERE state IN ('confirmed', 'refused')";
        while (Convert.ToInt64(await count.ExecuteScalarAsync(), CultureInfo.InvariantCulture) < done)
        {
            await Task.Delay(20);
        }
    }

    private static async Task<List<(long Submitted, long Done, string State)>> RowsAsync(string dataDir, long[] ids)
    {
        await using SqliteConnection connection = await OpenAsync(dataDir);
        await using SqliteCommand select = connection.CreateCommand();
        select.CommandText = $"SELECT submitted_at, done_at, state FROM runs WHERE id IN ({string.Join(',', ids)})";
        var rows = new List<(long, long, string)>();
        await using SqliteDataReader reader = await select.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            rows.Add((reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2)));
        }
        return rows;
    }

    private static async Task<SqliteConnection> OpenAsync(string dataDir)
    {
        SqliteConnection connection = ServerBenchmarkSeed.Sqlite(dataDir);
        await connection.OpenAsync();
        return connection;
    }

    /// <summary>The process's CPU time and that of the children it has waited for (its worker processes), from /proc.</summary>
    private static double CpuSeconds(Process process)
    {
        string stat = File.ReadAllText($"/proc/{process.Id}/stat");
        string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // After the name: state is field 3, so utime, stime, cutime and cstime (fields 14 to 17) are at 11 to 14 here.
        return fields[11..15].Sum(f => long.Parse(f, CultureInfo.InvariantCulture)) / 100.0;
    }
}

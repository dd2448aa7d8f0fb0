using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using KwixBird.Protocol;

namespace KwixBird.Bench;

/// <summary>
/// The game's web server as its own process over loopback, on SQLite and (when KWIXBIRD_POSTGRES is set) on
/// PostgreSQL, each seeded with a million ranked players: time from process start to the first committed write,
/// authenticated score reports from 64 concurrent clients, and around-me rank reads. One JSON line per store.
/// Options: --store sqlite|postgres, --seconds N (length of the score phase, default 10), --players N.
/// </summary>
internal sealed class ServerBenchmark : IBenchmark
{
    private const int Clients = 64;
    private const int PlayersPerClient = 16;
    private const int RankReads = 3000;

    public string Name => "server";

    public int Run(string[] args)
    {
        string? only = Option(args, "--store");
        int seconds = int.Parse(Option(args, "--seconds") ?? "10", CultureInfo.InvariantCulture);
        int players = int.Parse(Option(args, "--players") ?? "1000000", CultureInfo.InvariantCulture);
        string? postgres = Environment.GetEnvironmentVariable("KWIXBIRD_POSTGRES");
        var stores = new List<string>();
        if (only is null or "sqlite") stores.Add("sqlite");
        if (only is null or "postgres")
        {
            if (string.IsNullOrEmpty(postgres)) Console.Error.WriteLine("postgres: skipped, KWIXBIRD_POSTGRES is not set (scripts/services.sh start prints it)");
            else stores.Add("postgres");
        }
        foreach (string store in stores)
        {
            Measure(store, players, seconds, postgres).GetAwaiter().GetResult();
        }
        return 0;
    }

    private static async Task Measure(string store, int players, int seconds, string? postgres)
    {
        string dataDir = Directory.CreateTempSubdirectory("kwixbird-server-bench-").FullName;
        var serverArgs = new List<string> { "--data-dir", dataDir };
        var seedTime = Stopwatch.StartNew();
        if (store == "sqlite")
        {
            await ServerBenchmarkSeed.SqliteAsync(dataDir, players);
        }
        else
        {
            serverArgs.Add("--ConnectionStrings:Postgres=" + await ServerBenchmarkSeed.PostgresAsync(postgres!, players));
        }
        Console.WriteLine($"{store}: seeded {players} ranked players in {seedTime.Elapsed.TotalSeconds:F1} s");

        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 4 * Clients, PooledConnectionLifetime = Timeout.InfiniteTimeSpan });
        (Process server, double coldStartMs) = await StartServerAsync(http, serverArgs);
        try
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{store}: first committed write {coldStartMs:F0} ms after process start"));
            string[][] tokens = await SignInAsync(http);
            (double rps, double scoreP99, int failures) = await ReportScoresAsync(http, tokens, TimeSpan.FromSeconds(seconds));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{store}: {rps:F0} score reports/s, p99 {scoreP99:F2} ms, {failures} failed"));
            double rankP99 = await ReadRanksAsync(http, tokens);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{store}: around-me read p99 {rankP99:F3} ms of server time"));
            (double firstConfirmMs, double confirmMs, int confirmFrames) = await ServerReplayConfirmation.MeasureAsync(http, store);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"bench\":\"server\",\"store\":\"{store}\",\"clients\":{Clients},\"score_rps\":{rps:F0},\"score_p99_ms\":{scoreP99:F2},\"rank_p99_ms\":{rankP99:F3},\"players\":{players},\"cold_start_ms\":{coldStartMs:F0},\"daily_confirm_ms\":{confirmMs:F1},\"daily_confirm_frames\":{confirmFrames},\"daily_confirm_ms_per_ten_minutes\":{confirmMs * 36000 / confirmFrames:F1},\"daily_first_confirm_ms\":{firstConfirmMs:F0}}}"));
        }
        finally
        {
            server.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>Starts the server process and times it until a push registration (a committed write) is answered.</summary>
    private static async Task<(Process, double)> StartServerAsync(HttpClient http, List<string> serverArgs)
    {
        int port = FreePort();
        http.BaseAddress = new Uri($"http://127.0.0.1:{port}/");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "KwixBird.Server.dll"));
        foreach (string arg in serverArgs.Concat(["--urls", $"http://127.0.0.1:{port}", "--Logging:LogLevel:Default=Warning",
            "--KwixBird:AddressPermitsPerMinute=2000000000", "--KwixBird:PlayerPermitsPerMinute=2000000000"]))
        {
            start.ArgumentList.Add(arg);
        }
        long started = Stopwatch.GetTimestamp();
        Process process = Process.Start(start)!;
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine($"server: {e.Data}"); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        while (true)
        {
            try
            {
                using HttpResponseMessage response = await http.PostAsync("cloud/register_gcm.php", new FormUrlEncodedContent([new("regId", "cold-start")]));
                if (response.IsSuccessStatusCode) return (process, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
            catch (HttpRequestException)
            {
                if (process.HasExited) throw new InvalidOperationException($"the server exited with status {process.ExitCode}");
            }
            await Task.Delay(2);
        }
    }

    private static async Task<string[][]> SignInAsync(HttpClient http) =>
        await Task.WhenAll(Enumerable.Range(0, Clients).Select(async client =>
        {
            var tokens = new string[PlayersPerClient];
            for (int i = 0; i < PlayersPerClient; i++)
            {
                using HttpResponseMessage response = await http.PostAsJsonAsync(Routes.Relative(Routes.DeviceSignIn),
                    new DeviceSignIn($"bench-{client}-{i}", $"bench-secret-{client}-{i}-0123456789"), ProtocolJson.Default.DeviceSignIn);
                response.EnsureSuccessStatusCode();
                tokens[i] = (await response.Content.ReadFromJsonAsync(ProtocolJson.Default.SessionAnswer))!.AccessToken;
            }
            return tokens;
        }));

    private static async Task<(double Rps, double P99, int Failures)> ReportScoresAsync(HttpClient http, string[][] tokens, TimeSpan length)
    {
        // A short warm-up first, then the measured stretch.
        await RunClientsAsync(http, tokens, TimeSpan.FromSeconds(2));
        long start = Stopwatch.GetTimestamp();
        (List<double> Times, int Failures)[] results = await RunClientsAsync(http, tokens, length);
        double elapsed = Stopwatch.GetElapsedTime(start).TotalSeconds;
        double[] times = results.SelectMany(r => r.Times).Order().ToArray();
        return (times.Length / elapsed, Percentile(times, 0.99), results.Sum(r => r.Failures));
    }

    private static Task<(List<double> Times, int Failures)[]> RunClientsAsync(HttpClient http, string[][] tokens, TimeSpan length) =>
        Task.WhenAll(tokens.Select((own, client) => Task.Run(async () =>
        {
            var random = new Random(client);
            var times = new List<double>(200_000);
            int failures = 0;
            long end = Stopwatch.GetTimestamp() + (long)(length.TotalSeconds * Stopwatch.Frequency);
            for (int n = 0; Stopwatch.GetTimestamp() < end; n++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, Routes.Relative(Routes.ScoresOf(Leaderboards.HighedScores)))
                {
                    Content = JsonContent.Create(new ScoreReport(random.Next(0, 30)), ProtocolJson.Default.ScoreReport),
                };
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", own[n % own.Length]);
                long t0 = Stopwatch.GetTimestamp();
                using HttpResponseMessage response = await http.SendAsync(request);
                if (response.StatusCode == HttpStatusCode.OK) times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                else failures++;
            }
            return (times, failures);
        })));

    /// <summary>Around-me reads one after another; the figure is the server's own time (its Server-Timing header).</summary>
    private static async Task<double> ReadRanksAsync(HttpClient http, string[][] tokens)
    {
        var times = new double[RankReads];
        var client = new double[RankReads];
        for (int i = 0; i < RankReads + 200; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, Routes.Relative(Routes.AroundOf(Leaderboards.HighedScores, 5, 5)));
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tokens[i % Clients][i / Clients % PlayersPerClient]);
            long t0 = Stopwatch.GetTimestamp();
            using HttpResponseMessage response = await http.SendAsync(request);
            await response.Content.ReadAsByteArrayAsync();
            response.EnsureSuccessStatusCode();
            if (i < 200) continue;
            client[i - 200] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            string timing = response.Headers.GetValues("Server-Timing").First();
            times[i - 200] = double.Parse(timing.AsSpan(timing.IndexOf('=') + 1), CultureInfo.InvariantCulture);
        }
        Array.Sort(times);
        Array.Sort(client);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"around-me reads: server median {Percentile(times, 0.5):F3} ms; seen by the client median {Percentile(client, 0.5):F3} ms, p99 {Percentile(client, 0.99):F3} ms"));
        return Percentile(times, 0.99);
    }

    private static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];

    private static string? Option(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}

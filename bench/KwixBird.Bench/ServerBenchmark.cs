using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using KwixBird.Game;
using KwixBird.Protocol;
using Npgsql;

namespace KwixBird.Bench;

/// <summary>
/// The game's web server as its own process over loopback, on SQLite and (when KWIXBIRD_POSTGRES is set) on
/// PostgreSQL, with Redis for the ranks and limits when KWIXBIRD_REDIS is set too, each seeded with a million ranked
/// players, beside a bare minimal API (<see cref="BareApi"/>) measured in the same run: time from process start to the first committed write, score reports that improve nothing (answered
/// from the store) and that improve a best (each with a recording, queued for its playback), around-me and top pages,
/// each from 64 concurrent clients with many players' tokens, with the ratio to the bare API, the bytes allocated per
/// request and the ratio to each target. One JSON line per store, after the playback's own figures
/// (<see cref="ServerConfirmation"/>).
/// The cold start is measured for the development build beside the benchmark and, given with --published, for the
/// server as scripts/publish.sh publishes it (self-contained, ReadyToRun: its folder's KwixBird.Server program), start
/// for start in turns.
/// Options: --store sqlite|postgres|none, --seconds N (length of the score phase, default 10), --players N,
/// --runs N (real runs per playback figure, default 60; 0 leaves those figures out), --published PROGRAM.
/// </summary>
internal sealed class ServerBenchmark : IBenchmark
{
    private const int Clients = BenchPlayers.Clients;
    private const int PlayersPerClient = BenchPlayers.PerClient;
    private const int RankReads = 3000;
    private const int ColdStarts = 7;
    private const string OperatorKey = "bench-operator-key";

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
        int runs = int.Parse(Option(args, "--runs") ?? "60", CultureInfo.InvariantCulture);
        string? published = Option(args, "--published") is { } program ? Path.GetFullPath(program) : null;
        if (runs > 0) ServerConfirmation.MeasureAsync(runs).GetAwaiter().GetResult();
        foreach (string store in stores)
        {
            Measure(store, players, seconds, postgres, published).GetAwaiter().GetResult();
        }
        return 0;
    }

    private static async Task Measure(string store, int players, int seconds, string? postgres, string? published)
    {
        string? redis = Environment.GetEnvironmentVariable("KWIXBIRD_REDIS") is { Length: > 0 } r ? r : null;
        string dataDir = Directory.CreateTempSubdirectory("kwixbird-server-bench-").FullName;
        var serverArgs = new List<string> { "--data-dir", dataDir };
        var seedTime = Stopwatch.StartNew();
        string? postgresStore = null;
        if (store == "sqlite")
        {
            await ServerBenchmarkSeed.SqliteAsync(dataDir, players);
        }
        else
        {
            postgresStore = await ServerBenchmarkSeed.PostgresAsync(postgres!, players);
            serverArgs.Add("--ConnectionStrings:Postgres=" + postgresStore);
            if (redis is not null)
            {
                serverArgs.AddRange(["--ConnectionStrings:Redis=" + redis, "--KwixBird:RedisKeyPrefix=" + RedisKeyPrefix]);
                store = "postgres+redis";
            }
        }
        Console.WriteLine($"{store}: seeded {players} ranked players in {seedTime.Elapsed.TotalSeconds:F1} s");
        TimeSpan length = TimeSpan.FromSeconds(seconds);

        double coldTarget = store == "sqlite" ? 300 : 450;
        (double coldStartMs, double publishedStartMs) = await ColdStartsAsync(serverArgs, published);
        Console.WriteLine(Line($"{store}: first committed write after process start, median of {ColdStarts}: development build {coldStartMs:F0} ms ({Ratio(coldStartMs, coldTarget)} of the {coldTarget} ms target), published {(published is null ? "not measured (--published)" : $"{publishedStartMs:F0} ms ({Ratio(publishedStartMs, coldTarget)} of it)")}"));

        // The yardstick runs beside the server in the same run, each of its stretches right before the server's
        // matching one, so both meet the same load of the machine.
        using var bareHttp = NewClient();
        Process bare = await StartBareApiAsync(bareHttp);
        using var http = NewClient();
        (Process server, _) = await StartServerAsync(http, serverArgs);
        try
        {
            string[][] tokens = await SignInAsync(http);
            Func<Task<long>> allocated = () => AllocatedByServerAsync(http);
            Func<Task<long>> bareAllocated = () => AllocatedByBareAsync(bareHttp);
            Func<int, int, HttpRequestMessage> bareReport = (_, n) => Report(null, n % 30);
            Func<int, int, HttpRequestMessage> bareRead = (_, _) => new HttpRequestMessage(HttpMethod.Get, "v1/leaderboards/highed_scores/around-me?before=5&after=5");
            // Every benchmark player has a confirmed best of BenchPlayers.Best: a report of 0 to it improves nothing.
            Func<int, int, HttpRequestMessage> keptReport = (client, n) => Report(tokens[client][n % PlayersPerClient], n % (BenchPlayers.Best + 1));
            await LoadAsync(bareHttp, bareReport, TimeSpan.FromSeconds(1), bareAllocated);
            await LoadAsync(http, keptReport, TimeSpan.FromSeconds(2), allocated);

            Load bareReports = await LoadAsync(bareHttp, bareReport, length, bareAllocated);
            Load kept = await LoadAsync(http, keptReport, length, allocated);
            Print(store, "score reports that improve nothing", kept, bareReports, $"target: 0.5 of the bare API, p99 5 ms ({Ratio(kept.P99, 5)} of it)");

            // Each a run of its own (its seed counts up), so that none is a resend; the playbacks refuse them later.
            int seed = 0;
            Load bareReports2 = await LoadAsync(bareHttp, bareReport, length, bareAllocated);
            Load improving = await LoadAsync(http, (client, n) =>
                RecordedReport(tokens[client][n % PlayersPerClient], Interlocked.Increment(ref seed), BenchPlayers.Best + 1), length, allocated, HttpStatusCode.Accepted);
            double? pgbench = postgresStore is null ? null : await PgBench.TransactionsPerSecondAsync(postgresStore, Clients, length);
            Print(store, "score reports that improve a best, each queued with its recording", improving, bareReports2,
                store == "sqlite" ? $"target: 40000/s ({Ratio(improving.Rps, 40_000)} of it)"
                : pgbench is double tps ? $"pgbench on the same transaction {tps:F0}/s: {Ratio(improving.Rps, tps)} of it (target 0.8)"
                : "target: 0.8 of pgbench on the same transaction (pgbench not installed)");
            (double drained, long left) = await DrainAsync(dataDir, postgresStore);
            Console.WriteLine(Line($"{store}: the runs queued so far played back (and refused) {drained:F1} s after the stretch, {left} still waiting"));

            Load bareAround = await LoadAsync(bareHttp, bareRead, length, bareAllocated);
            Load around = await LoadAsync(http, (client, n) => Read($"v1/leaderboards/highed_scores/around-me?before=5&after=5", tokens[client][n % PlayersPerClient]), length, allocated);
            Print(store, $"around-me at {players} players", around, bareAround, $"target: p99 2 ms ({Ratio(around.P99, 2)} of it)");

            Load bareTop = await LoadAsync(bareHttp, bareRead, length, bareAllocated);
            Load top = await LoadAsync(http, (client, n) => Read($"v1/leaderboards/highed_scores/top?offset={n * 7919 % (players - 11)}&limit=11", null), length, allocated);
            Print(store, $"top pages at {players} players", top, bareTop, $"target: p99 2 ms ({Ratio(top.P99, 2)} of it)");
            double rankP99 = await ReadRanksAsync(http, tokens);
            Console.WriteLine(Line($"{store}: around-me read one at a time, p99 {rankP99:F3} ms of server time"));
            Console.WriteLine(Line(
                $"{{\"bench\":\"server\",\"store\":\"{store}\",\"clients\":{Clients},\"players\":{players},\"cold_start_ms\":{coldStartMs:F0},\"cold_start_published_ms\":{publishedStartMs:F0},\"kept_rps\":{kept.Rps:F0},\"kept_ratio\":{kept.Rps / bareReports.Rps:F3},\"kept_p99_ms\":{kept.P99:F2},\"kept_bytes\":{kept.BytesPerRequest:F0},\"improving_rps\":{improving.Rps:F0},\"improving_ratio\":{improving.Rps / bareReports2.Rps:F3},\"improving_p99_ms\":{improving.P99:F2},\"improving_bytes\":{improving.BytesPerRequest:F0},\"pgbench_tps\":{pgbench ?? 0:F0},\"drained_s\":{drained:F1},\"around_rps\":{around.Rps:F0},\"around_ratio\":{around.Rps / bareAround.Rps:F3},\"around_p99_ms\":{around.P99:F2},\"around_bytes\":{around.BytesPerRequest:F0},\"top_ratio\":{top.Rps / bareTop.Rps:F3},\"top_p99_ms\":{top.P99:F2},\"bare_report_rps\":{bareReports.Rps:F0},\"bare_around_rps\":{bareAround.Rps:F0},\"bare_bytes\":{bareReports.BytesPerRequest:F0},\"rank_p99_ms\":{rankP99:F3}}}"));
        }
        finally
        {
            server.Kill(entireProcessTree: true);
            bare.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
            await bare.WaitForExitAsync();
            Directory.Delete(dataDir, recursive: true);
            if (redis is not null && postgresStore is not null) await ForgetRanksAsync(redis);
        }
    }

    private const string RedisKeyPrefix = "kwixbird-bench:";

    /// <summary>The benchmark's million ranks in Redis go with it.</summary>
    private static async Task ForgetRanksAsync(string redis)
    {
        await using StackExchange.Redis.ConnectionMultiplexer connection = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(redis);
        await connection.GetDatabase().KeyDeleteAsync([RedisKeyPrefix + "ranks:highed_scores", RedisKeyPrefix + "ranks:highed_scores:members"]);
    }

    /// <summary>What a stretch of load measured: answers a second, p99 seen by the client, failures, bytes allocated per request by the process served.</summary>
    private readonly record struct Load(double Rps, double P99, int Failures, double BytesPerRequest);

    private static void Print(string store, string what, Load load, Load bare, string target) =>
        Console.WriteLine(Line($"{store}: {what}: {load.Rps:F0}/s = {Ratio(load.Rps, bare.Rps)} of the bare API's {bare.Rps:F0}/s (p99 {bare.P99:F2} ms), p99 {load.P99:F2} ms, {load.BytesPerRequest:F0} B/request ({Ratio(load.BytesPerRequest, 3 * 1024)} of 3 KB; bare {bare.BytesPerRequest:F0} B), {load.Failures} failed; {target}"));

    internal static string Ratio(double value, double of) => (value / of).ToString("F3", CultureInfo.InvariantCulture);

    internal static string Line(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    internal static HttpClient NewClient() => new(new SocketsHttpHandler { MaxConnectionsPerServer = Clients, PooledConnectionLifetime = Timeout.InfiniteTimeSpan });

    private static HttpRequestMessage Report(string? token, long score)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "v1/leaderboards/highed_scores/scores") { Content = JsonContent.Create(new { score }) };
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return request;
    }

    /// <summary>Until no run waits for its playback, so that the stretches after meet a server at rest; how long that took.</summary>
    private static async Task<(double Seconds, long Left)> DrainAsync(string dataDir, string? postgresStore)
    {
        var timer = Stopwatch.StartNew();
        await using DbConnection connection = postgresStore is null ? ServerBenchmarkSeed.Sqlite(dataDir) : new NpgsqlConnection(postgresStore);
        await connection.OpenAsync();
        await using DbCommand waiting = connection.CreateCommand();
        waiting.CommandText = "SELECT COUNT(*) FROM runs WHERE state IN ('pending', 'confirming')";
        long left;
        while ((left = Convert.ToInt64(await waiting.ExecuteScalarAsync(), CultureInfo.InvariantCulture)) > 0 && timer.Elapsed < TimeSpan.FromMinutes(5))
        {
            await Task.Delay(100);
        }
        return (timer.Elapsed.TotalSeconds, left);
    }

    /// <summary>A short run that passes every check but its playback, as the game writes it, with placeholders for its seed and score.</summary>
    private static readonly string s_recordingTemplate = RunRecordingFile.ToJson(new RunRecording
    {
        Scene = SceneNames.Ordinary,
        Seed = 1_234_567_890,
        StartClockUtc = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc),
        ContentVariant = false,
        Inputs = [new RecordedInput(30, FrameInputs.SpaceDown, 0, 0)],
        Marks = [new RunMark(600, 987_654_321, 0)],
        EndFrame = 600,
        Score = 987_654_321,
    });

    /// <summary>A report that raises the best, with its recording.</summary>
    internal static HttpRequestMessage RecordedReport(string token, int seed, long score) =>
        RecordedReport(token, score, s_recordingTemplate.Replace("1234567890", seed.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("987654321", score.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));

    internal static HttpRequestMessage RecordedReport(string token, long score, string recording)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "v1/leaderboards/highed_scores/scores")
        {
            Content = new StringContent(string.Create(CultureInfo.InvariantCulture, $"{{\"score\":{score},\"replay\":{recording}}}"), System.Text.Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return request;
    }

    private static HttpRequestMessage Read(string path, string? token)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return request;
    }

    /// <summary>Clients each sending one request after another for the length of time; the rate, the p99 and the bytes the process allocated per request.</summary>
    private static async Task<Load> LoadAsync(HttpClient http, Func<int, int, HttpRequestMessage> request, TimeSpan length, Func<Task<long>> allocated,
        HttpStatusCode answered = HttpStatusCode.OK)
    {
        long allocatedBefore = await allocated();
        long start = Stopwatch.GetTimestamp();
        (List<double> Times, int Failures)[] results = await Task.WhenAll(Enumerable.Range(0, Clients).Select(client => Task.Run(async () =>
        {
            var times = new List<double>(200_000);
            int failures = 0;
            long end = Stopwatch.GetTimestamp() + (long)(length.TotalSeconds * Stopwatch.Frequency);
            for (int n = 0; Stopwatch.GetTimestamp() < end; n++)
            {
                using HttpRequestMessage message = request(client, n);
                long t0 = Stopwatch.GetTimestamp();
                using HttpResponseMessage response = await http.SendAsync(message);
                await response.Content.ReadAsByteArrayAsync();
                if (response.StatusCode == answered) times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                else failures++;
            }
            return (times, failures);
        })));
        double elapsed = Stopwatch.GetElapsedTime(start).TotalSeconds;
        long allocatedAfter = await allocated();
        double[] sorted = [.. results.SelectMany(r => r.Times).Order()];
        int count = sorted.Length + results.Sum(r => r.Failures);
        return new Load(sorted.Length / elapsed, Percentile(sorted, 0.99), results.Sum(r => r.Failures), count == 0 ? 0 : (allocatedAfter - allocatedBefore) / (double)count);
    }

    private static async Task<long> AllocatedByBareAsync(HttpClient http) => long.Parse(await http.GetStringAsync("allocated"), CultureInfo.InvariantCulture);

    /// <summary>The server's allocated bytes as its metrics endpoint gives them.</summary>
    private static async Task<long> AllocatedByServerAsync(HttpClient http)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "metrics");
        request.Headers.Add("X-Operator-Key", OperatorKey);
        string metrics = await (await http.SendAsync(request)).Content.ReadAsStringAsync();
        string line = metrics.Split('\n').First(l => l.StartsWith("dotnet_gc_heap_total_allocated_bytes_total", StringComparison.Ordinal));
        return long.Parse(line[(line.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);
    }

    private static async Task<Process> StartBareApiAsync(HttpClient http)
    {
        int port = FreePort();
        http.BaseAddress = new Uri($"http://127.0.0.1:{port}/");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "KwixBird.Bench.dll"), "bare-api", "--port", port.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(arg);
        }
        Process process = Process.Start(start)!;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        while (true)
        {
            try
            {
                await AllocatedByBareAsync(http);
                return process;
            }
            catch (HttpRequestException)
            {
                if (process.HasExited) throw new InvalidOperationException($"the bare API exited with status {process.ExitCode}");
                await Task.Delay(5);
            }
        }
    }

    /// <summary>
    /// The medians of the time to the first committed write of the development build and of the published one (NaN
    /// when none is given), started in turns on the seeded store; the first start of each warms the disk cache.
    /// </summary>
    private static async Task<(double Development, double Published)> ColdStartsAsync(List<string> serverArgs, string? published)
    {
        var builds = new List<(string? Program, List<double> Times)> { (null, []) };
        if (published is not null) builds.Add((published, []));
        for (int start = 0; start <= ColdStarts; start++)
        {
            foreach ((string? program, List<double> times) in builds)
            {
                using HttpClient http = NewClient();
                (Process server, double ms) = await StartServerAsync(http, serverArgs, program);
                server.Kill(entireProcessTree: true);
                await server.WaitForExitAsync();
                if (start > 0) times.Add(ms);
            }
        }
        return (Figures.Median(builds[0].Times), builds.Count > 1 ? Figures.Median(builds[1].Times) : double.NaN);
    }

    /// <summary>
    /// Starts the server process (the development build beside the benchmark, or <paramref name="program"/>) and times
    /// it until a push registration (a committed write) is answered.
    /// </summary>
    internal static async Task<(Process, double)> StartServerAsync(HttpClient http, List<string> serverArgs, string? program = null)
    {
        int port = FreePort();
        http.BaseAddress = new Uri($"http://127.0.0.1:{port}/");
        var start = new ProcessStartInfo(program ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (program is null) start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "kwixbird-server.dll"));
        // Limits out of the way: the load comes from one address, and improving reports come faster than play could
        // score and than the playbacks take them off the queue.
        foreach (string arg in serverArgs.Concat(["--urls", $"http://127.0.0.1:{port}", "--Logging:LogLevel:Default=Warning",
            "--KwixBird:AddressPermitsPerMinute=2000000000", "--KwixBird:PlayerPermitsPerMinute=2000000000",
            "--KwixBird:ConfirmQueueCapacity=2000000000", "--KwixBird:OperatorKey=" + OperatorKey]))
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
                    new DeviceSignIn(BenchPlayers.Device(client, i), BenchPlayers.Secret(client, i)), ProtocolJson.Default.DeviceSignIn);
                response.EnsureSuccessStatusCode();
                tokens[i] = (await response.Content.ReadFromJsonAsync(ProtocolJson.Default.SessionAnswer))!.AccessToken;
            }
            return tokens;
        }));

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

    internal static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];

    /// <summary>
    /// Returns the argument after the name, or null when the name is absent or comes last, so that
    /// the caller's default applies.
    /// </summary>
    private static string? Option(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    internal static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}

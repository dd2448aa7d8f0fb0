using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using KwixBird.Server.Operations;
using KwixBird.Server.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;

namespace KwixBird.Server.Tests;

/// <summary>
/// What a test may add to a server's start: work on its store before the server first opens it, more command-line
/// arguments, and services swapped in. Unless it <paramref name="PlaysBack"/>, its confirmer takes runs at their word
/// (<see cref="Recordings.TrustingClaims"/>), for tests of all but the playback.
/// </summary>
internal sealed record Launch(Func<Database, Task>? Prepare = null, string[]? Args = null, Action<IServiceCollection>? Services = null, bool PlaysBack = false);

/// <summary>A signed-in test player.</summary>
internal sealed record Player(long Id, string AccessToken, string RefreshToken);

/// <summary>The real server on a loopback port with a clock the test moves, over a real store; restartable on the same store.</summary>
internal sealed class TestServer : IAsyncDisposable
{
    /// <summary>
    /// Tests derive their expected dates and timestamps from this moment, and some spell it out as
    /// literals, so changing it breaks them.
    /// </summary>
    public static readonly DateTimeOffset Start = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>The operator key every test server is given.</summary>
    public const string OperatorKey = "test-operator-key-0001";

    private readonly string[] _args;
    private readonly Launch _launch;
    /// <summary>
    /// Removes the store that StartAsync made, a directory or a Postgres database.
    /// </summary>
    private readonly Func<Task> _cleanUp;
    private WebApplication _app;

    private TestServer(WebApplication app, string[] args, Launch launch, FakeTimeProvider clock, Func<Task> cleanUp)
    {
        _app = app;
        _args = args;
        _launch = launch;
        Clock = clock;
        _cleanUp = cleanUp;
        Http = NewClient();
    }

    /// <summary>The command line the server was started with: its store, its Redis keys, its settings.</summary>
    public IReadOnlyList<string> Args => _args;

    public FakeTimeProvider Clock { get; }

    /// <summary>
    /// Replaced by RestartAsync, which disposes the old client, so read this property anew after a
    /// restart.
    /// </summary>
    public HttpClient Http { get; private set; }

    /// <summary>
    /// Looks up the running app on each call, so after a restart it gives the new app's services.
    /// </summary>
    public IServiceProvider Services => _app.Services;

    public static Task<TestServer> StartAsync(Backend backend, params string[] settings) => StartAsync(backend, new Launch(), settings);

    /// <summary>A server that plays every run back with the game, as deployed.</summary>
    public static Task<TestServer> StartPlayingBackAsync(Backend backend, params string[] settings) => StartAsync(backend, new Launch(PlaysBack: true), settings);

    public static Task<TestServer> StartAsync(Backend backend, Action<IServiceCollection> services, params string[] settings) =>
        StartAsync(backend, new Launch(Services: services), settings);

    public static async Task<TestServer> StartAsync(Backend backend, Launch launch, params string[] settings)
    {
        Tests.Services.SkipUnavailable(backend);
        string id = "kb" + Guid.NewGuid().ToString("N")[..12];
        var args = new List<string> { "--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning", "--KwixBird:OperatorKey=" + OperatorKey };
        Database? store = null;
        Func<Task> cleanUp;
        if (backend == Backend.Sqlite)
        {
            string dir = Path.Combine(Path.GetTempPath(), id);
            args.AddRange(["--data-dir", dir]);
            if (launch.Prepare is not null) store = SqliteDatabase.Open(dir);
            cleanUp = () =>
            {
                Directory.Delete(dir, recursive: true);
                return Task.CompletedTask;
            };
        }
        else
        {
            string connection = await Tests.Services.CreateDatabaseAsync(id);
            args.Add("--ConnectionStrings:Postgres=" + connection);
            if (launch.Prepare is not null) store = PostgresDatabase.Open(connection);
            cleanUp = () => Tests.Services.DropDatabaseAsync(id);
        }
        if (backend == Backend.PostgresAndRedis)
        {
            args.Add("--ConnectionStrings:Redis=" + Tests.Services.Redis);
            args.Add($"--KwixBird:RedisKeyPrefix=test:{id}:");
        }
        args.AddRange(settings.Select(s => "--KwixBird:" + s));
        args.AddRange(launch.Args ?? []);
        if (store is not null)
        {
            await using (store) await launch.Prepare!(store);
        }
        var clock = new FakeTimeProvider(Start);
        string[] all = [.. args];
        return new TestServer(await LaunchAsync(all, launch, clock), all, launch, clock, cleanUp);
    }

    /// <summary>Another instance on the same store and Redis keys, as a second server behind a load balancer; it leaves the store be when disposed.</summary>
    public async Task<TestServer> SecondInstanceAsync() =>
        new(await LaunchAsync(_args, _launch, Clock), _args, _launch, Clock, () => Task.CompletedTask);

    /// <summary>Stops the server and starts a new one on the same store, as a redeploy would.</summary>
    public async Task RestartAsync()
    {
        Http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        _app = await LaunchAsync(_args, _launch, Clock);
        Http = NewClient();
    }

    /// <summary>
    /// The same device and secret can sign in again, which gives a player fresh tokens after the
    /// clock has moved.
    /// </summary>
    public async Task<Player> SignInAsync(string device, string secret = "a-long-device-secret-0001")
    {
        using HttpResponseMessage response = await Http.PostAsJsonAsync("v1/auth/device", new { device_id = device, device_secret = secret });
        response.EnsureSuccessStatusCode();
        JsonElement json = await response.Content.ReadFromJsonAsync<JsonElement>();
        return new Player(json.GetProperty("player_id").GetInt64(), json.GetProperty("access_token").GetString()!, json.GetProperty("refresh_token").GetString()!);
    }

    /// <summary>
    /// A null token sends no Authorization header, and a null body sends no content. The status is
    /// not checked, so refusals reach the caller.
    /// </summary>
    public Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? token, object? body = null)
    {
        var request = new HttpRequestMessage(method, path);
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body is not null) request.Content = JsonContent.Create(body);
        return Http.SendAsync(request);
    }

    /// <summary>
    /// Reports a score with a recording that claims it (<see cref="Recordings.Claiming"/>); a report queued for its
    /// playback is waited for and sent again, so the answer is the one the confirmed (or refused) run gets.
    /// </summary>
    public Task<HttpResponseMessage> ReportAsync(Player player, long score) => ReportAsync(player, new { score, replay = Recordings.Claiming(score) });

    public Task<HttpResponseMessage> ReportAsync(Player player, object body) => SendPlayedBackAsync(player, "v1/leaderboards/highed_scores/scores", body);

    /// <summary>Sends a run; one queued for its playback is waited for and sent again, so the answer is the store's for the played-back run.</summary>
    public async Task<HttpResponseMessage> SendPlayedBackAsync(Player player, string path, object body)
    {
        HttpResponseMessage answer = await SendAsync(HttpMethod.Post, path, player.AccessToken, body);
        if (answer.StatusCode != System.Net.HttpStatusCode.Accepted)
        {
            return answer;
        }
        await WaitForRunAsync(player, answer);
        answer.Dispose();
        return await SendAsync(HttpMethod.Post, path, player.AccessToken, body);
    }

    /// <summary>
    /// The status of the run a 202 answer names, once it is confirmed or refused, or once <paramref name="patience"/>
    /// (60 s by default) is over: a run the workers cannot play stays pending.
    /// </summary>
    public async Task<JsonElement> WaitForRunAsync(Player player, HttpResponseMessage accepted, TimeSpan? patience = null)
    {
        string location = accepted.Headers.Location!.OriginalString.TrimStart('/');
        DateTime until = DateTime.UtcNow + (patience ?? TimeSpan.FromSeconds(60));
        while (true)
        {
            JsonElement run = await (await SendAsync(HttpMethod.Get, location, player.AccessToken)).JsonAsync();
            if (run.GetProperty("status").GetString() != "pending" || DateTime.UtcNow > until)
            {
                return run;
            }
            // A player may ask 120 times a minute: polls come no faster than that over a few seconds.
            await Task.Delay(50);
        }
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        // Comes last because the running app still uses the files or the database being removed.
        await _cleanUp();
    }

    /// <summary>A request to an operator endpoint with the operator key.</summary>
    public Task<HttpResponseMessage> OperatorAsync(HttpMethod method, string path)
    {
        var request = new HttpRequestMessage(method, path);
        request.Headers.Add(OperatorAccess.Header, OperatorKey);
        return Http.SendAsync(request);
    }

    private static Task<WebApplication> LaunchAsync(string[] args, Launch launch, FakeTimeProvider clock) =>
        ServerApp.StartAsync(args, services =>
        {
            services.AddSingleton<TimeProvider>(clock);
            if (!launch.PlaysBack)
            {
                Recordings.TrustingClaims(services);
            }
            launch.Services?.Invoke(services);
        }, scaleOut: PostgresAndRedis.Instance);

    /// <summary>
    /// The server must already be started: only then does the address feature hold the real port in
    /// place of 0.
    /// </summary>
    private HttpClient NewClient() =>
        new() { BaseAddress = new Uri(_app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/") };
}

/// <summary>Reading answers in tests.</summary>
internal static class Answers
{
    public static async Task<JsonElement> JsonAsync(this HttpResponseMessage response) => await response.Content.ReadFromJsonAsync<JsonElement>();

    /// <summary>Asserts a 4xx problem document with the given status.</summary>
    public static async Task AssertProblemAsync(this HttpResponseMessage response, int status)
    {
        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        // The status inside the body must match the one on the response line.
        Assert.Equal(status, (await response.JsonAsync()).GetProperty("status").GetInt32());
    }
}

using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using KwixBird.Platform;
using KwixBird.Server;
using KwixBird.Server.Daily;
using KwixBird.Server.Runs;
using KwixBird.Services.GameServices;
using KwixBird.Tests.Shared;
using Microsoft.Extensions.DependencyInjection;

namespace KwixBird.Game.Tests.Online;

/// <summary>
/// The game's real server, embedded on loopback with SQLite in a temporary directory, for one test. It takes runs at
/// their word unless asked to play them back, since most tests end runs with made-up scores; a test that ends them
/// with high scores within a fraction of a second also asks for a server that takes any score at once.
/// </summary>
public sealed class OnlineServer : IDisposable
{
    /// <summary>The key of the operators' reads on every test server.</summary>
    public const string OperatorKey = "test-operator-key";

    private const string BurstSetting = "KwixBird__ScoreBurstAllowance";
    private const string OperatorKeySetting = "KwixBird__OperatorKey";

    private readonly string _dir = Directory.CreateTempSubdirectory("kwixbird-server-").FullName;
    private readonly EmbeddedServer _server;

    public OnlineServer(bool anyScoreAtOnce = false, bool playsBack = false)
        : this(anyScoreAtOnce, playsBack ? null : new ClaimTrustingConfirmer())
    {
    }

    /// <summary>A server whose runs are played back by <paramref name="confirmer"/>, or by the game when null.</summary>
    internal OnlineServer(bool anyScoreAtOnce, IReplayConfirmer? confirmer)
    {
        Environment.SetEnvironmentVariable(BurstSetting, anyScoreAtOnce ? "1000000" : null);
        Environment.SetEnvironmentVariable(OperatorKeySetting, OperatorKey);
        try
        {
            _server = EmbeddedServer.StartAsync(_dir, confirmer is null ? null : services => services.AddSingleton(confirmer)).GetAwaiter().GetResult();
        }
        finally
        {
            Environment.SetEnvironmentVariable(BurstSetting, null);
            Environment.SetEnvironmentVariable(OperatorKeySetting, null);
        }
    }

    public string Url => _server.BaseUrl.ToString();

    public static readonly HttpClient Http = new();

    /// <summary>Signs in a device of its own (not the game's) and reports a score for it, waiting until it is on the board.</summary>
    public long AddPlayer(string device, long score)
    {
        using HttpResponseMessage auth = Http.PostAsJsonAsync(new Uri(_server.BaseUrl, "v1/auth/device"), new { device_id = device, device_secret = "secret-of-" + device }).Result;
        using JsonDocument answer = JsonDocument.Parse(auth.Content.ReadAsStringAsync().Result);
        string token = answer.RootElement.GetProperty("access_token").GetString()!;
        using JsonDocument claim = JsonDocument.Parse(Claims.Of(score, device.GetHashCode(StringComparison.Ordinal)));
        using var post = new HttpRequestMessage(HttpMethod.Post, new Uri(_server.BaseUrl, "v1/leaderboards/highed_scores/scores")) { Content = JsonContent.Create(new { score, replay = claim.RootElement }) };
        post.Headers.Authorization = new("Bearer", token);
        using HttpResponseMessage posted = Http.Send(post);
        Assert.Equal(HttpStatusCode.Accepted, posted.StatusCode);
        long player = answer.RootElement.GetProperty("player_id").GetInt64();
        Top();
        return player;
    }

    /// <summary>Waits until every run sent so far has been played back.</summary>
    public void Settle()
    {
        RunQueue queue = _server.Services.GetRequiredService<RunQueue>();
        for (int wait = 0; wait < 2000 && queue.WaitingCountAsync().GetAwaiter().GetResult() > 0; wait++)
        {
            Thread.Sleep(5);
        }
    }

    /// <summary>The board's top rows as (name, score), once every run sent so far has been played back.</summary>
    public List<(string Name, long Score)> Top()
    {
        Settle();
        using JsonDocument top = JsonDocument.Parse(Http.GetStringAsync(new Uri(_server.BaseUrl, "v1/leaderboards/highed_scores/top?limit=100")).Result);
        return [.. top.RootElement.GetProperty("rows").EnumerateArray().Select(r => (r.GetProperty("display_name").GetString()!, r.GetProperty("score").GetInt64()))];
    }

    public void Dispose()
    {
        _server.StopAsync().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Helpers for driving the online parts of a real play scene.</summary>
public static class OnlineGame
{
    public static GameOptions Options(string? url, bool autoplay = false) => new() { ServerAddress = () => url, Autoplay = autoplay };

    /// <summary>A play scene talking to <paramref name="url"/>, with its data in <paramref name="dataDir"/> (a later launch of the same install when reused).</summary>
    public static GameFixture Launch(string? url, string? dataDir = null, bool autoplay = false, DateTime? utc = null)
    {
        ProgramState.Reset();
        return new GameFixture(utc: utc, options: Options(url, autoplay), dataDir: dataDir);
    }

    public static GameServicesWindows Windows => (GameServicesWindows)GameServices.View!;

    public static void Click(this GameFixture game, Component widget) => game.Host.Click(widget.GameObject.GetComponent<RectTransform>()!);

    /// <summary>Answers the open sign-in prompt through its buttons.</summary>
    public static void AnswerPrompt(this GameFixture game, bool signIn)
    {
        Assert.True(Windows.Prompt.IsOpen, "the sign-in prompt is open");
        game.Click(signIn ? Windows.SignInButton : Windows.NotNowButton);
    }

    /// <summary>A first launch that accepts the prompt and is signed in, its "Signed in as" toast gone.</summary>
    public static GameFixture SignedIn(string url, string? dataDir = null, DateTime? utc = null)
    {
        GameFixture game = Launch(url, dataDir, utc: utc);
        game.Step();
        game.AnswerPrompt(signIn: true);
        game.StepUntil(() => GameServices.IsSignedIn);
        game.StepUntil(() => Windows.Toasts.Showing is null, maxFrames: (int)(Toast.Short * 60) + 10);
        return game;
    }

    /// <summary>Steps until the condition holds (web answers arrive one frame after their request on the headless host).</summary>
    public static void StepUntil(this GameFixture game, Func<bool> condition, int maxFrames = 120) =>
        Assert.True(game.Host.StepUntil(condition, maxFrames) <= maxFrames && condition(), "the condition never held");

    /// <summary>Starts a run and ends it on the ground with the given score.</summary>
    public static void EndRunWith(this GameFixture game, int score)
    {
        game.StartRun();
        GameController.Scores = score;
        Gameplay.RunTests.KillOnGround(game);
        game.Step();
    }
}

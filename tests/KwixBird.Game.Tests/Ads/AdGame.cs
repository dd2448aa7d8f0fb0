using System.Text.Json;
using KwixBird.Platform;
using KwixBird.Server;
using KwixBird.Services.Ads;
using KwixBird.Services.Analytics;
using KwixBird.Services.Shop;

namespace KwixBird.Game.Tests.Ads;

/// <summary>
/// The play scene on the headless host with the real embedded server behind the ad network, and the scene's shop
/// with its coins entry. Frames are stepped so that each request's answer is in before the next frame runs.
/// </summary>
public sealed class AdGame : IDisposable
{
    private readonly string _serverDir = Directory.CreateTempSubdirectory("kwixbird-ads-").FullName;
    private readonly EmbeddedServer _server;

    public AdGame(params string[] serverSettings)
        : this(1.0 / 60.0, serverSettings)
    {
    }

    /// <summary>
    /// Starts the server with these "KwixBird:" settings and loads the scene, stepping frames of <paramref name="fixedStep"/>;
    /// the first ads are loaded once it returns.
    /// </summary>
    public AdGame(double fixedStep, params string[] serverSettings)
    {
        Game = new GameFixture(scene: null);
        Game.Host.FixedStep = fixedStep;
        _server = EmbeddedServer.StartAsync(_serverDir, serverSettings).GetAwaiter().GetResult();
        AdNetwork.ServerAddress = () => _server.BaseUrl.ToString();
        Game.Host.LoadScene(GameApp.FirstScene);
        Frames(4);
        // The game's other requests (the ads' icons) go to the same server once the scene's own start-up is done.
        Game.Runtime.Web.ServerAddress = () => _server.BaseUrl.ToString();
    }

    public GameFixture Game { get; }

    public string ServerUrl => _server.BaseUrl.ToString();

    public ShopManager Shop => ShopManager.Instance!;

    public ShopItem Coins => ShopController.Instance!.CoinsItem!.Item!;

    public int Funds => Shop.GetFunds(ShopController.Currency);

    public AdDisplay Display => (AdDisplay)AdNetwork.Display!;

    /// <summary>Runs frames, each after every request in flight has its answer waiting.</summary>
    public void Frames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            AdNetwork.WaitForRequests();
            Game.Step();
        }
    }

    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds / Game.Host.FixedStep));

    /// <summary>Runs frames until the game clock reaches <paramref name="time"/>.</summary>
    public void Until(double time)
    {
        while (Game.Runtime.Clock.Time < time)
        {
            Frames(1);
        }
    }

    /// <summary>The analytics events recorded so far, as (name, key, value).</summary>
    public List<(string Name, string Key, string Value)> Events()
    {
        AnalyticsPipeline.Current.FlushAsync().Wait();
        string journal = Path.Combine(Game.DataDir, "analytics.jsonl");
        return File.Exists(journal)
            ? [.. File.ReadAllLines(journal).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement)
                .Select(e => (e.GetProperty("name").GetString()!, e.GetProperty("key").GetString()!, e.GetProperty("value").GetString()!))]
            : [];
    }

    /// <summary>Presses and releases the pointer on a widget, one frame each.</summary>
    public void Click(Component widget) => Game.Host.Click(widget.GameObject.GetComponent<RectTransform>()!);

    public void Dispose()
    {
        Game.Dispose();
        _server.StopAsync().GetAwaiter().GetResult();
        Directory.Delete(_serverDir, recursive: true);
    }
}

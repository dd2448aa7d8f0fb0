using KwixBird.Desktop.Cli;
using KwixBird.Desktop.Windowing;
using KwixBird.Game;
using KwixBird.Game.Content;
using KwixBird.Platform;
using KwixBird.Services.Ads;
using KwixBird.Services.GameServices;

namespace KwixBird.Desktop.Hosting;

/// <summary>
/// What a windowed run makes before its window opens: the runtime with the game's scenes and options, the scene to
/// start in (a replay's, when one is given), where the player left the window, the link to the game's server, the
/// exit signals, and the content cache being read meanwhile. Made on any thread; used on the window's.
/// </summary>
internal sealed class GameStart : IDisposable
{
    public const string ContentReadLine = "The content was read from its cache.";

    private readonly ContentCache? _cache;
    private readonly Task<CachedContent> _cached;

    private GameStart(Runtime runtime, string scene, WindowPlacement? placement, GameServerLink server, ExitSignals signals, ContentCache? cache, Task<CachedContent> cached)
    {
        Runtime = runtime;
        Scene = scene;
        Placement = placement;
        Server = server;
        Signals = signals;
        _cache = cache;
        _cached = cached;
    }

    public Runtime Runtime { get; }

    public string Scene { get; }

    /// <summary>Read here, so that nothing on the window's thread reads the settings while the scene is built beside it.</summary>
    public WindowPlacement? Placement { get; }

    public GameServerLink Server { get; }

    public ExitSignals Signals { get; }

    /// <summary>Makes the run; an unknown scene or an unreadable replay is reported as a usage error.</summary>
    public static GameStart Prepare(ShellOptions options)
    {
        StartTiming.ReadLaunch();
        var size = new WindowSize(GameApp.ScreenWidth, GameApp.ScreenHeight);
        HostOptions host = GameBoot.HostOptionsOf(options, size.Width, size.Height, out string? storageWarning);
        // The content cache is read while the runtime starts.
        ContentCache? cache = host.DataDirectory is { } directory ? new ContentCache(directory) : null;
        Task<CachedContent> cached = cache is null ? Task.FromResult(new CachedContent(null, null)) : Task.Run(cache.Read);
        var runtime = new Runtime(host);
        runtime.MakeCurrent();
        GameBoot.Report(runtime, storageWarning);
        GameBoot.RegisterScenes(runtime);
        string scene = GameBoot.ChooseScene(runtime, options.Scene);
        if (options.ReplayPath is { } replay)
        {
            RunRecording recording = ReplayArgument.Load(replay);
            Replays.PlayNext(recording);
            scene = recording.Scene;
        }
        GameApp.Configure(runtime, GameBoot.GameOptionsOf(options));
        GameServices.StoreOpener = url => BrowserLauncher.Open(url, runtime.Log);
        GameServerLink server = GameServerLink.Open(options, runtime.DataDirectory, runtime.Log, runtime.Settings);
        AdNetwork.ServerAddress = () => GameServerLink.Address;
        return new GameStart(runtime, scene, WindowPlacement.Load(runtime.Settings), server, new ExitSignals(), cache, cached);
    }

    /// <summary>
    /// Builds the scene when the content can be read from the cache (a start after the first of this build); false
    /// when the content is still to be made (then <see cref="StoreContent"/> keeps it) and the scene to be built after it.
    /// </summary>
    public bool BuildSceneFromCache()
    {
        CachedContent cached = _cached.GetAwaiter().GetResult();
        if (cached.Problem is { } problem)
        {
            Runtime.Log.Info(problem);
        }
        if (!GameContent.ShareCached(cached))
        {
            return false;
        }
        Runtime.Log.Info(ContentReadLine);
        Runtime.LoadSceneNow(Scene);
        return true;
    }

    /// <summary>
    /// Stores the content this run made for the next start, when there is a data directory to keep it in. Run after
    /// the first frame of the scene, off the window's thread.
    /// </summary>
    public void StoreContent()
    {
        if (_cache?.Store(GameContent.Shared) is { } problem)
        {
            Runtime.Log.Warning(problem);
        }
    }

    public void Dispose()
    {
        Server.Dispose();
        Signals.Dispose();
    }
}

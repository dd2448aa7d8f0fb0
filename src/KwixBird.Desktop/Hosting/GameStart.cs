using KwixBird.Desktop.Cli;
using KwixBird.Desktop.Windowing;
using KwixBird.Game;
using KwixBird.Game.Content;
using KwixBird.Platform;
using KwixBird.Services.GameServices;

namespace KwixBird.Desktop.Hosting;

/// <summary>
/// What a windowed run makes before its window opens: the runtime with the game's scenes and options, the scene to
/// start in (a replay's, when one is given) and the exit signals. Made on any thread; used on the window's.
/// </summary>
internal sealed class GameStart : IDisposable
{
    private readonly ContentCache? _cache;

    private GameStart(Runtime runtime, string scene, ExitSignals signals)
    {
        Runtime = runtime;
        Scene = scene;
        Signals = signals;
        _cache = runtime.DataDirectory is { } directory ? new ContentCache(directory, runtime.Log) : null;
    }

    public Runtime Runtime { get; }

    public string Scene { get; }

    public ExitSignals Signals { get; }

    /// <summary>Makes the run; an unknown scene or an unreadable replay is reported as a usage error.</summary>
    public static GameStart Prepare(ShellOptions options)
    {
        StartTiming.ReadLaunch();
        var size = new WindowSize(GameApp.ScreenWidth, GameApp.ScreenHeight);
        var runtime = new Runtime(GameBoot.HostOptionsOf(options, size.Width, size.Height, out string? storageWarning));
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
        return new GameStart(runtime, scene, new ExitSignals());
    }

    /// <summary>
    /// Builds the scene when the content can be read from the cache (a start after the first of this build); false
    /// when the content is still to be made (<see cref="MakeContent"/>) and the scene to be built after it.
    /// </summary>
    public bool BuildSceneFromCache()
    {
        if (_cache is null || !GameContent.ShareCached(_cache))
        {
            return false;
        }
        Runtime.LoadSceneNow(Scene);
        return true;
    }

    /// <summary>Makes the content, and stores it for the next start when there is a data directory to keep it in.</summary>
    public void MakeContent()
    {
        if (_cache is null)
        {
            _ = GameContent.Shared;
            return;
        }
        GameContent.MakeAndStore(_cache);
    }

    public void Dispose() => Signals.Dispose();
}

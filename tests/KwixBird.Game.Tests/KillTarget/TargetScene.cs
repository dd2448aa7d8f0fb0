using KwixBird.Platform;

namespace KwixBird.Game.Tests.KillTarget;

/// <summary>The real play scene of a child program, loaded on its data directory and announced on the output.</summary>
internal static class TargetScene
{
    /// <summary>The line a child prints once its scene is up.</summary>
    public const string Ready = "ready";

    /// <summary>Loads the play scene, runs its first frame and prints <see cref="Ready"/>; the system clock unless one is given.</summary>
    public static HeadlessHost Start(string dataDirectory, IDateTimeSource? clock = null)
    {
        var host = new HeadlessHost(new HostOptions
        {
            DataDirectory = dataDirectory,
            DateTime = clock,
            RegisterScenes = GameApp.RegisterScenes,
            ScreenWidth = GameApp.ScreenWidth,
            ScreenHeight = GameApp.ScreenHeight,
        });
        GameApp.Configure(host.Runtime, new GameOptions());
        host.LoadScene(GameApp.FirstScene);
        host.Step();
        Console.Out.WriteLine(Ready);
        Console.Out.Flush();
        return host;
    }
}

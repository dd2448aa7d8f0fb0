using KwixBird.Desktop.Cli;
using KwixBird.Desktop.ShellTest;
using KwixBird.Game;
using KwixBird.Platform;

namespace KwixBird.Desktop.Hosting;

/// <summary>The start-up steps every way of running the game shares: scenes, the chosen scene, the game's options, the clock.</summary>
internal static class GameBoot
{
    public static void RegisterScenes(Runtime runtime)
    {
        GameApp.RegisterScenes(runtime);
        ShellTestScene.Register(runtime);
    }

    /// <summary>The scene to start in: the requested one, else the game's first one, else (while the game has none) the shell's own.</summary>
    public static string ChooseScene(Runtime runtime, string? requested)
    {
        if (requested is not null)
        {
            return runtime.HasScene(requested)
                ? requested
                : throw new UsageException($"unknown scene '{requested}'; known scenes: {string.Join(", ", runtime.SceneNames)}");
        }
        if (runtime.HasScene(GameApp.FirstScene))
        {
            return GameApp.FirstScene;
        }
        runtime.Log.Warning($"The game has no scene '{GameApp.FirstScene}' yet; showing '{ShellTestScene.Name}'.");
        return ShellTestScene.Name;
    }

    public static GameOptions GameOptionsOf(ShellOptions options) => new() { Autoplay = options.Autoplay, Calm = options.Calm };

    public static IDateTimeSource? ClockOf(ShellOptions options) =>
        options.ClockUtc is { } start ? new OffsetDateTimeSource(start) : null;
}

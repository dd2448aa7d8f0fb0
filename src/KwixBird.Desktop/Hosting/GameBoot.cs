using KwixBird.Desktop.Cli;
using KwixBird.Game;
using KwixBird.Platform;

namespace KwixBird.Desktop.Hosting;

/// <summary>The start-up steps every way of running the game shares: options, data directory, scenes, the chosen scene, the clock.</summary>
internal static class GameBoot
{
    /// <summary>
    /// The runtime's options for a run on a play area of the given size. When no data directory was chosen and the
    /// default one cannot be made, the game plays without saving; the warning is logged once the runtime runs.
    /// </summary>
    public static HostOptions HostOptionsOf(ShellOptions options, int screenWidth, int screenHeight, out string? storageWarning)
    {
        string? dataDirectory = OpenDataDirectory(options.DataDirectory, out storageWarning);
        return new HostOptions
        {
            RegisterScenes = RegisterScenes,
            DataDirectory = dataDirectory,
            LogFileName = ProductFiles.LogFileName,
            DateTime = ClockOf(options),
            EchoLogToConsole = true,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        };
    }

    /// <summary>Registers the scenes a run can start in: the game's (a program hosting the game for tests adds its own).</summary>
    public static Action<Runtime> RegisterScenes { get; set; } = GameApp.RegisterScenes;

    /// <summary>The scene to start in: the requested one, else the game's first one.</summary>
    public static string ChooseScene(Runtime runtime, string? requested) =>
        requested is null || runtime.HasScene(requested)
            ? requested ?? GameApp.FirstScene
            : throw new UsageException($"unknown scene '{ShownValue.Of(requested)}'; known scenes: {string.Join(", ", runtime.SceneNames)}");

    public static GameOptions GameOptionsOf(ShellOptions options) =>
        new() { Autoplay = options.Autoplay, Calm = options.Calm, ServerAddress = static () => GameServerLink.Address, GhostTracks = GhostTrackProcess.MakeAsync };

    public static IDateTimeSource? ClockOf(ShellOptions options) =>
        options.ClockUtc is { } start ? new OffsetDateTimeSource(start) : null;

    /// <summary>Logs the version the program runs, then what went wrong with the storage before the runtime had a log.</summary>
    public static void Report(Runtime runtime, string? storageWarning)
    {
        runtime.Log.Info($"Kwix Bird {ProductVersion.Text} starts.");
        if (storageWarning is not null)
        {
            runtime.Log.Warning(storageWarning);
        }
    }

    private static string? OpenDataDirectory(string? requested, out string? warning)
    {
        warning = null;
        DataDirectoryChoice choice = DataDirectory.Locate(requested, ProductFiles.DataFolderName, ProductFiles.DataDirectoryVariable);
        try
        {
            Directory.CreateDirectory(choice.Path);
            return choice.Path;
        }
        catch (Exception ex) when (choice.IsDefault && ex is IOException or UnauthorizedAccessException)
        {
            warning = $"The data directory {choice.Path} cannot be made ({ex.Message}); this run saves nothing. Choose another with --data-dir.";
            return null;
        }
    }
}

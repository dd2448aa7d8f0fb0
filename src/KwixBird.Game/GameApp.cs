using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>What a host passes to the game at start-up.</summary>
public sealed class GameOptions
{
    /// <summary>The game plays itself through the pointer, restarting after each death.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Reduce flashing: no camera shake, no picture flashing more than three times a second.</summary>
    public bool Calm { get; init; }
}

/// <summary>The game as a host sees it: its scenes, its start-up and its run summary.</summary>
public static class GameApp
{
    public const string FirstScene = "scene_UNIVERSAL";

    /// <summary>Registers every scene of the game on the runtime.</summary>
    public static void RegisterScenes(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
    }

    /// <summary>Applies the host's options; call after <see cref="RegisterScenes"/> and before the first scene loads.</summary>
    public static void Configure(Runtime runtime, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
    }

    /// <summary>Adds the game's figures (runs, deaths, best score, …) to a host's run summary.</summary>
    public static void Summarize(Runtime runtime, IDictionary<string, object> summary)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(summary);
    }
}

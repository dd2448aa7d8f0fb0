namespace KwixBird.Game;

// The names the scenes and the code agree on. A scene builds objects under these names and the code finds them
// by them, so each is written here once.

/// <summary>The play scenes: the ordinary-content scene and the copyrighted-content scene.</summary>
public static class SceneNames
{
    public const string Ordinary = "scene_UNIVERSAL";
    public const string Copyright = "scene_UNIVERSAL_C";

    /// <summary>The pipe template a scene pools; the empty name for any other scene.</summary>
    public static string PipeTemplate(string? scene) => scene switch
    {
        Ordinary => PoolNames.OrdinaryPipe,
        Copyright => PoolNames.CopyrightPipe,
        _ => string.Empty,
    };
}

/// <summary>The templates of the object pool, as the code asks for them. The pickup templates are rows of <see cref="PowerUpKinds"/>.</summary>
public static class PoolNames
{
    public const string AudioPlayer = "AudioPool";
    public const string Hitmark = "Hitmark";
    public const string OrdinaryPipe = "PipezOLD";
    public const string CopyrightPipe = "PipeOLD";
}

/// <summary>Objects the code finds by name while the game runs.</summary>
public static class ObjectNames
{
    /// <summary>The root that holds the self-created services and survives scene loads.</summary>
    public const string AutoComponents = "AutoComponents";

    /// <summary>The object the pool keeps its instances under.</summary>
    public const string ObjectPool = "ObjectPool";

    public const string ReadyScreen = "ReadyScreen";

    /// <summary>The game-over panel's leaderboard and achievements buttons (the autopilot presses them).</summary>
    public const string LeaderboardButton = "Leaderboard";
    public const string AchievementsButton = "Achievements";
}

/// <summary>The tags that decide contacts. Each pickup kind has its own tag, in its row of <see cref="PowerUpKinds"/>.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Ground = "Ground";
    public const string Obstacle = "Obstacle";
    public const string Scores = "Scores";
}

/// <summary>The bird's animator: its states and the triggers the run fires.</summary>
public static class BirdAnimator
{
    public const string Idle = "Idle";
    public const string Fly = "Fly";
    public const string Dead = "Dead";

    /// <summary>Fired when the run starts.</summary>
    public const string ReadyTrigger = "Ready";

    /// <summary>Fired when the bird dies.</summary>
    public const string DeadTrigger = "Dead";
}

/// <summary>Named properties of materials that the effects set.</summary>
public static class MaterialProperties
{
    public const string Blend = "_Blend";
}

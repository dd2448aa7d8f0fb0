using KwixBird.Game.Content;
using KwixBird.Game.Scenes;
using KwixBird.Platform;
using KwixBird.Services.Analytics;
using KwixBird.Services.GameServices;
using KwixBird.Services.Shop;

namespace KwixBird.Game;

/// <summary>What a host passes to the game at start-up.</summary>
public sealed class GameOptions
{
    /// <summary>The game plays itself through the pointer, restarting after each death.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Reduce flashing for this run: no camera shake, nothing flashing more than three times a second.</summary>
    public bool Calm { get; init; }

    /// <summary>The game server's base URL, asked from any thread: null while it is not known yet, "offline" for none. No provider: offline.</summary>
    public Func<string?>? ServerAddress { get; init; }

    /// <summary>Makes a ghost's track from a recording's JSON text, in a process of its own; called from any thread. No maker: no ghosts.</summary>
    public Func<string, Task<GhostTrack>>? GhostTracks { get; init; }
}

/// <summary>What the player is looking at, for hosts that wait for a moment (a screenshot, say).</summary>
public enum GameMoment
{
    Ready,
    Playing,
    PowerUp,
    GameOver,
    Interstitial,
    RewardedVideo,

    // The game services' sign-in prompt, leaderboard or achievements view in view; the ready screen with the banner.
    SignIn,
    Leaderboard,
    Achievements,
    Banner,

    // The economy's windows over the game-over panel, and a run with the bird in a hat and the chain.
    Spin,
    Shop,
    Buy,
    Dressed,
}

/// <summary>The game as a host sees it: its scenes, its start-up and its run summary.</summary>
public static class GameApp
{
    public const string FirstScene = SceneNames.Ordinary;

    /// <summary>The play area the scenes are laid out for, in pixels.</summary>
    public const int ScreenWidth = 540;
    public const int ScreenHeight = 960;

    /// <summary>The strip a window keeps under the play area for the ad banner, as a share of the play area's height.</summary>
    public const float AdStripShare = Scenes.EdgeStrips.AdHeight / 1920f;

    /// <summary>Registers every scene of the game on the runtime.</summary>
    public static void RegisterScenes(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        PlayScene.Register(runtime);
    }

    /// <summary>Applies the host's options; call after <see cref="RegisterScenes"/> and before the first scene loads.</summary>
    public static void Configure(Runtime runtime, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        runtime.MakeCurrent();
        runtime.Settings.KeepLargest(GameController.RecordKey);
        CalmMode.Enabled = options.Calm || runtime.Settings.GetBool(CalmMode.SettingKey);
        runtime.Web.ServerAddress = options.ServerAddress;
        runtime.Ui.FocusScope = static () => Modal.FocusScope;
        // In a run the keys flap and pause; the focus waits for a menu.
        runtime.Ui.FocusAllowed = static () => Modal.FocusScope is not null || GameController.Instance is not { IsPlaying: true };
        SoundVolumes.Load(runtime);
        BestRun.ReadAhead(runtime);
        GhostRuns.Maker = options.GhostTracks;
        if (options.Autoplay)
        {
            Autopilot.Create();
        }
    }

    /// <summary>The moment of the running scene: the ready screen, a run (with or without a power-up), or the game-over panel with its restart button.</summary>
    public static GameMoment CurrentMoment()
    {
        if (AdDisplay.Showing() is { } ad) return ad;
        if (GameController.GameOver)
        {
            return Buttons.Instance is { } buttons && buttons.RestartButton2.ActiveInHierarchy ? GameMoment.GameOver : GameMoment.Playing;
        }
        if (GameObject.Find(ObjectNames.ReadyScreen) is not null)
        {
            return GameMoment.Ready;
        }
        return PowerUp.CurrentPowerup == CurrentPowerUp.None ? GameMoment.Playing : GameMoment.PowerUp;
    }

    /// <summary>The first scene's backdrop, for a host to show while the content is still being made.</summary>
    public static Color StartBackdrop => Palette.SkyBackdrop.ToColor();

    /// <summary>Whether the running scene is at <paramref name="moment"/>; the economy's and the online moments lie over the others.</summary>
    public static bool IsAt(GameMoment moment) => EconomyMoments.Matches(moment) ?? OnlineMoments.Matches(moment) ?? CurrentMoment() == moment;

    /// <summary>Adds the game's figures to a host's run summary.</summary>
    public static void Summarize(Runtime runtime, IDictionary<string, object> summary)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(summary);
        summary["runs"] = RunStats.Runs;
        summary["deaths"] = RunStats.Deaths;
        summary["best"] = GameController.StoredRecord(runtime.Settings);
        summary["lastScore"] = RunStats.LastScore;
        summary["pipesPassed"] = RunStats.PipesPassed;
        summary["bestRunPipes"] = RunStats.BestRunPipes;
        var powerUps = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (PowerUpKind row in PowerUpKinds.All)
        {
            powerUps[row.Kind.ToString()] = PowerUpStats.Pickups(row.Kind);
        }
        summary["powerUps"] = powerUps;
        summary["maxPhaseOverlap"] = PowerUpStats.MaxPhaseOverlap;
        summary["interstitials"] = AdStats.Interstitials;
        summary["videosFinished"] = AdStats.VideosFinished;
        summary["hatsEquipped"] = HatStats.HatsEquipped;
        summary["coins"] = ShopManager.Instance?.GetFunds(ShopController.Currency) ?? 0;
        summary["spins"] = EconomyStats.Spins;
        summary["purchases"] = EconomyStats.Purchases;
        summary["analyticsEvents"] = AnalyticsAggregator.EventsSent;
        summary["errors"] = runtime.Errors.Count;
        summary["signedIn"] = GameServices.IsSignedIn;
        summary["scorePosts"] = OnlineStats.ScorePosts;
        summary["achievementsUnlocked"] = OnlineStats.AchievementsUnlocked;
        summary["bannerShown"] = OnlineStats.BannerShown;
        summary["pushRegistered"] = NotificationManager.Registered;
        // Null (written as JSON null) until today's scoring daily run is played.
        summary["dailyScore"] = DailyChallenge.TodaysScore(runtime) is { } daily ? daily : null!;
        summary["ghostsShown"] = GhostStats.Shown;
    }
}

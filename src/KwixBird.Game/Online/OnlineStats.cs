using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>What the online features did in this program run, for the headless summary.</summary>
public static class OnlineStats
{
    private static readonly HashSet<string> s_achievements = new(StringComparer.Ordinal);

    static OnlineStats() => ProgramState.OnReset(static () =>
    {
        ScorePosts = 0;
        s_achievements.Clear();
        BannerShown = false;
        LeaderboardViews = 0;
        AchievementViews = 0;
    });

    /// <summary>Score reports the server accepted.</summary>
    public static int ScorePosts { get; private set; }

    /// <summary>Distinct achievements the server accepted as unlocked.</summary>
    public static int AchievementsUnlocked => s_achievements.Count;

    public static bool BannerShown { get; set; }

    public static int LeaderboardViews { get; set; }

    public static int AchievementViews { get; set; }

    public static void ScoreReported(bool success, string error)
    {
        if (success)
        {
            ScorePosts++;
        }
    }

    public static void AchievementReported(string id) => s_achievements.Add(id);
}

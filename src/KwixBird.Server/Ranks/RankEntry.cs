namespace KwixBird.Server.Ranks;

/// <summary>A player's best score and when it was first reached.</summary>
internal readonly record struct RankEntry(long PlayerId, long Score, long AchievedAt)
{
    /// <summary>Leaderboard order: higher score first, then the earlier achiever, then the lower player id.</summary>
    public static int Compare(RankEntry a, RankEntry b)
    {
        int byScore = b.Score.CompareTo(a.Score);
        if (byScore != 0) return byScore;
        int byTime = a.AchievedAt.CompareTo(b.AchievedAt);
        return byTime != 0 ? byTime : a.PlayerId.CompareTo(b.PlayerId);
    }

}

/// <summary>An entry with its 1-based place on the board.</summary>
internal readonly record struct RankedEntry(long Rank, RankEntry Entry);

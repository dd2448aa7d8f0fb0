namespace KwixBird.Protocol;

/// <summary>Progress of an achievement; these unlock in one step, so 100 is the only value taken.</summary>
public sealed record Progress(double Percent)
{
    public const double Complete = 100.0;
}

/// <summary>
/// When an achievement was first unlocked, and whether that was this report; a report that comes before the
/// player's confirmed best reaches the achievement is <see cref="Pending"/> (no unlock yet), and unlocks once it does.
/// </summary>
public sealed record UnlockAnswer(string Id, string? UnlockedAt, bool NewlyUnlocked, bool Pending = false);

/// <summary>One of the player's achievements.</summary>
public sealed record AchievementRow(string Id, bool Unlocked, string? UnlockedAt);

/// <summary>All the player's achievements, in the order of <see cref="AchievementIds.All"/>.</summary>
public sealed record AchievementList(List<AchievementRow> Achievements);

using System.Globalization;
using KwixBird.Protocol;

namespace KwixBird.Services.GameServices;

public enum ToastLength
{
    Short,
    Long,
}

/// <summary>One row of a leaderboard page; <paramref name="PlayerId"/> is 0 on a line that is no player's row.</summary>
public sealed record LeaderboardRow(long Rank, string Name, long Score, bool IsMine, long PlayerId = 0)
{
    public static LeaderboardRow Of(BoardRow row, bool isMine) => new(row.Rank, row.DisplayName, row.Score, isMine, row.PlayerId);
}

/// <summary>
/// What the leaderboard view shows: the top rows, the rows around the player (empty when the player has no score),
/// and the player's best that the server is still playing back, if any.
/// </summary>
public sealed record LeaderboardPage(string Board, long Total, IReadOnlyList<LeaderboardRow> Top, IReadOnlyList<LeaderboardRow> AroundMe, long? Checking = null);

/// <summary>One achievement as the server has it for the player.</summary>
public sealed record AchievementState(string Id, bool Unlocked, DateTimeOffset? UnlockedAt)
{
    public static AchievementState Of(AchievementRow row) => new(row.Id, row.Unlocked,
        DateTimeOffset.TryParse(row.UnlockedAt, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out DateTimeOffset at) ? at : null);
}

/// <summary>
/// What the plug-in draws over the game: the sign-in prompt, the two views and the toasts. The game provides it
/// (drawn with its own interface pieces) and sets it on <see cref="GameServices.View"/> while its scene runs.
/// </summary>
public interface IGameServicesView
{
    /// <summary>Asks whether to sign in; <paramref name="answer"/> gets true for "Sign in", false for "Not now".</summary>
    void AskSignIn(Action<bool> answer);

    void ShowLeaderboard(LeaderboardPage page, Action closed);

    void ShowAchievements(IReadOnlyList<AchievementState> achievements, Action closed);

    void ShowToast(string text, ToastLength length);
}

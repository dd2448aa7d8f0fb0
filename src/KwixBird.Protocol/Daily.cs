using System.Text.Json;

namespace KwixBird.Protocol;

/// <summary>A daily score: the run's recording, as the game writes it, which the server plays back.</summary>
public sealed record DailyScoreReport(JsonElement Replay);

/// <summary>The player's score and rank of the day; <see cref="Stored"/> is false when the day had the player's score already.</summary>
public sealed record DailyScoreAnswer(string Day, long Score, long Rank, bool Stored, string AchievedAt);

/// <summary>
/// A day's top rows; <see cref="Me"/> is the caller's row when signed in and scored that day, and
/// <see cref="Pending"/> the score of the caller's run of the day still waiting for its playback, else null.
/// </summary>
public sealed record DailyPage(string Day, BoardRow? Me, List<BoardRow> Rows, long? Pending = null)
{
    /// <summary>The most rows a day's top answer holds (its "limit" is 1 to this).</summary>
    public const int MaxRows = 100;
}

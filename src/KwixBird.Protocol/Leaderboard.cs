using System.Text.Json;

namespace KwixBird.Protocol;

/// <summary>
/// A signed-in player's score report; one that would raise the player's best carries the run's recording, as the
/// game writes it, which the server plays back before the score reaches the board.
/// </summary>
public sealed record ScoreReport(long Score, JsonElement? Replay = null);

/// <summary>The player's best after a report, and whether this report raised it.</summary>
public sealed record ScoreAnswer(string Leaderboard, long Best, string AchievedAt, bool Improved);

/// <summary>One row of a board, all-time or daily: its exact rank from 1, the player and the score.</summary>
public sealed record BoardRow(long Rank, long PlayerId, string DisplayName, long Score, string AchievedAt);

/// <summary>
/// A page of the all-time board; <see cref="Me"/> is the caller's row around the caller, else null, and
/// <see cref="Pending"/> the score of the caller's best still waiting for its playback, else null.
/// </summary>
public sealed record BoardPage(string Leaderboard, long Total, BoardRow? Me, List<BoardRow> Rows, long? Pending = null);

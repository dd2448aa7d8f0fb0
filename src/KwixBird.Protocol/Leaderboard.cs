namespace KwixBird.Protocol;

/// <summary>A signed-in player's score report.</summary>
public sealed record ScoreReport(long Score);

/// <summary>The player's best after a report, and whether this report raised it.</summary>
public sealed record ScoreAnswer(string Leaderboard, long Best, string AchievedAt, bool Improved);

/// <summary>One row of a board, all-time or daily: its exact rank from 1, the player and the score.</summary>
public sealed record BoardRow(long Rank, long PlayerId, string DisplayName, long Score, string AchievedAt);

/// <summary>A page of the all-time board; <see cref="Me"/> is the caller's row around the caller, else null.</summary>
public sealed record BoardPage(string Leaderboard, long Total, BoardRow? Me, List<BoardRow> Rows);

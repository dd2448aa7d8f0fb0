using KwixBird.Server.Ranks;

namespace KwixBird.Server.Store;

/// <summary>A player's confirmed all-time best and when it was reached.</summary>
internal sealed record ConfirmedBest(long Score, long AchievedAt);

/// <summary>
/// The one leaderboard's scores: each player's best that a playback confirmed. A best stored before bests were
/// confirmed has no run and stays off the board until the player's next confirmed one replaces it.
/// </summary>
internal sealed class Scores(Database database)
{
    /// <summary>The player's confirmed best, or null when there is none.</summary>
    public async Task<ConfirmedBest?> BestAsync(long playerId)
    {
        List<ConfirmedBest> best = await database.ReadAsync(connection => connection.Rows(null,
            "SELECT score, achieved_at FROM scores WHERE player_id = @player AND run_id IS NOT NULL",
            r => new ConfirmedBest(r.GetInt64(0), r.GetInt64(1)), ("@player", playerId)));
        return best.Count == 0 ? null : best[0];
    }

    /// <summary>Every confirmed best, for the rank index.</summary>
    public Task<List<RankEntry>> AllAsync() => database.ReadAsync(connection => connection.Rows(null,
        "SELECT player_id, score, achieved_at FROM scores WHERE run_id IS NOT NULL", r => new RankEntry(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2))));

    /// <summary>The recording behind a player's place on the board, or null.</summary>
    public async Task<string?> RecordingAsync(long playerId) =>
        await database.ReadAsync(connection => connection.Scalar(null,
            "SELECT r.recording FROM scores s JOIN runs r ON r.id = s.run_id WHERE s.player_id = @player AND r.state = 'confirmed'",
            ("@player", playerId))) as string;
}

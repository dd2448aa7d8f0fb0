using KwixBird.Server.Ranks;
using KwixBird.Server.Telemetry;

namespace KwixBird.Server.Store;

/// <summary>What became of a score report.</summary>
internal sealed record ScoreOutcome(bool Accepted, long Best, long AchievedAt, bool Improved);

/// <summary>The one leaderboard's scores: each player's best, checked against how fast points can be scored since the
/// previous accepted report.</summary>
internal sealed class Scores(Database database, IRankIndex ranks, TimeProvider time, ServerSettings settings)
{
    public const string Leaderboard = "highed_scores";

    public async Task<ScoreOutcome> ReportAsync(long playerId, long score)
    {
        long shortestPlayMs = ShortestPlayMs(score);
        ScoreOutcome outcome = await database.WriteAsync(async (connection, transaction) =>
        {
            // The time is read once the player's row is this report's: read before, a report that waited for another
            // one of the same player would be measured from a moment before that one's and refused. (SQLite's single
            // writer runs units one at a time, so there the row is already this unit's.)
            if (database is PostgresDatabase)
            {
                await connection.Execute(transaction, "SELECT 1 FROM players WHERE id = @player FOR UPDATE", ("@player", playerId));
            }
            long now = time.NowMs();
            long latestPreviousReport = shortestPlayMs > now ? long.MinValue : now - shortestPlayMs;
            // A first report has no earlier one to be measured from: only its range bounds it.
            int plausible = await connection.Execute(transaction,
                """
                UPDATE players SET last_report_at = @now WHERE id = @player
                AND (last_report_at <= @latest OR NOT EXISTS (SELECT 1 FROM scores WHERE scores.player_id = players.id))
                """,
                ("@now", now), ("@player", playerId), ("@latest", latestPreviousReport));
            if (plausible == 0)
            {
                return new ScoreOutcome(false, 0, 0, false);
            }
            int improved = await connection.Execute(transaction,
                """
                INSERT INTO scores (player_id, score, achieved_at) VALUES (@player, @score, @now)
                ON CONFLICT (player_id) DO UPDATE SET score = excluded.score, achieved_at = excluded.achieved_at
                WHERE excluded.score > scores.score
                """,
                ("@player", playerId), ("@score", score), ("@now", now));
            if (improved == 1)
            {
                return new ScoreOutcome(true, score, now, true);
            }
            List<(long Score, long At)> best = await connection.Rows(transaction, "SELECT score, achieved_at FROM scores WHERE player_id = @player",
                r => (r.GetInt64(0), r.GetInt64(1)), ("@player", playerId));
            return new ScoreOutcome(true, best[0].Score, best[0].At, false);
        });
        ServerMetrics.ScoreReport(!outcome.Accepted ? "refused" : outcome.Improved ? "improved" : "kept");
        if (outcome.Improved)
        {
            await ranks.UpdateAsync(new RankEntry(playerId, outcome.Best, outcome.AchievedAt));
        }
        return outcome;
    }

    public Task<List<RankEntry>> AllAsync() => database.ReadAsync(connection => connection.Rows(null,
        "SELECT player_id, score, achieved_at FROM scores", r => new RankEntry(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2))));

    /// <summary>How long a run that scores <paramref name="score"/> must at least have lasted.</summary>
    private long ShortestPlayMs(long score)
    {
        long beyondBurst = score - settings.ScoreBurstAllowance;
        if (beyondBurst <= 0)
        {
            return 0;
        }
        long seconds = beyondBurst / settings.MaxPointsPerSecond + 1;
        return seconds > long.MaxValue / 1000 ? long.MaxValue : seconds * 1000;
    }
}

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

    private const string HeldSqlite =
        "SELECT p.last_report_at, s.score, s.achieved_at FROM players p LEFT JOIN scores s ON s.player_id = p.id WHERE p.id = @player";

    private readonly string _heldSql = database is PostgresDatabase ? HeldSqlite + " FOR UPDATE OF p" : HeldSqlite;

    public async Task<ScoreOutcome> ReportAsync(long playerId, long score)
    {
        long shortestPlayMs = ShortestPlayMs(score);
        ScoreOutcome outcome = await database.WriteAsync(async (connection, transaction) =>
        {
            // The player's row is this report's before the time is read: read earlier, a report that waited for
            // another of the same player would be measured from a moment before that one's, and refused. (SQLite's
            // single writer runs units one at a time, so there the row is this unit's already.)
            List<(long LastReport, long? Best, long BestAt)> held = await connection.Rows<(long, long?, long)>(transaction, _heldSql,
                r => (r.GetInt64(0), r.IsDBNull(1) ? null : r.GetInt64(1), r.IsDBNull(2) ? 0 : r.GetInt64(2)), ("@player", playerId));
            long now = time.NowMs();
            long latestPreviousReport = shortestPlayMs > now ? long.MinValue : now - shortestPlayMs;
            // A first report has no earlier one to be measured from: only its range bounds it.
            if (held.Count == 0 || (held[0].Best is not null && held[0].LastReport > latestPreviousReport))
            {
                return new ScoreOutcome(false, 0, 0, false);
            }
            await connection.Execute(transaction, "UPDATE players SET last_report_at = @now WHERE id = @player", ("@now", now), ("@player", playerId));
            if (held[0].Best is long best && score <= best)
            {
                return new ScoreOutcome(true, best, held[0].BestAt, false);
            }
            await connection.Execute(transaction,
                """
                INSERT INTO scores (player_id, score, achieved_at) VALUES (@player, @score, @now)
                ON CONFLICT (player_id) DO UPDATE SET score = excluded.score, achieved_at = excluded.achieved_at
                WHERE excluded.score > scores.score
                """,
                ("@player", playerId), ("@score", score), ("@now", now));
            return new ScoreOutcome(true, score, now, true);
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

using System.Data.Common;
using System.Globalization;
using KwixBird.Game;
using KwixBird.Protocol;
using KwixBird.Server.Daily;
using KwixBird.Server.Ranks;
using KwixBird.Server.Store;

namespace KwixBird.Server.Runs;

/// <summary>
/// The boards a run can be for, named as the queue stores them, and what a confirmed run changes on its board: the
/// player's all-time best (with the score achievements it reached) or the player's run of the day.
/// </summary>
internal sealed class RunBoards(Scores scores, IRankIndex ranks)
{
    private const string DailyPrefix = "daily:";

    public const string AllTime = Leaderboards.HighedScores;

    public static string Daily(DateOnly day) => DailyPrefix + DailyChallenge.DayText(day);

    public static DateOnly? DayOf(string board) =>
        board.StartsWith(DailyPrefix, StringComparison.Ordinal) ? DailyEndpoints.Parse(board[DailyPrefix.Length..]) : null;

    /// <summary>The score achievements a best reaches.</summary>
    public static IEnumerable<string> AchievementsReachedBy(long best) =>
        SocialManager.Achievements.Thresholds.Where(a => best >= a.Threshold).Select(a => a.Id);

    /// <summary>Writes a confirmed run onto its board, inside the transaction that marks it confirmed.</summary>
    public async Task ApplyAsync(DbConnection connection, DbTransaction transaction, ClaimedRun run, long now)
    {
        if (DayOf(run.Board) is { } day)
        {
            await DailyBoards.AddAsync(connection, transaction, day, run.PlayerId, run.ClaimedScore, now, run.Id);
            return;
        }
        await connection.Execute(transaction,
            """
            INSERT INTO scores (player_id, score, achieved_at, run_id) VALUES (@player, @score, @now, @run)
            ON CONFLICT (player_id) DO UPDATE SET score = excluded.score, achieved_at = excluded.achieved_at, run_id = excluded.run_id
            WHERE excluded.score > scores.score OR scores.run_id IS NULL
            """,
            ("@player", run.PlayerId), ("@score", run.ClaimedScore), ("@now", now), ("@run", run.Id));
        long best = await ConfirmedBestAsync(connection, transaction, run.PlayerId) ?? 0;
        foreach (string achievement in AchievementsReachedBy(best))
        {
            await Achievements.UnlockPendingAsync(connection, transaction, run.PlayerId, achievement, now);
        }
    }

    /// <summary>Once the transaction is committed: the rank index takes the player's confirmed best.</summary>
    public async Task RankAsync(ClaimedRun run)
    {
        if (DayOf(run.Board) is not null)
        {
            return;
        }
        if (await scores.BestAsync(run.PlayerId) is { } best)
        {
            await ranks.UpdateAsync(new RankEntry(run.PlayerId, best.Score, best.AchievedAt));
        }
    }

    public static async Task<long?> ConfirmedBestAsync(DbConnection connection, DbTransaction? transaction, long playerId) =>
        await connection.Scalar(transaction, "SELECT score FROM scores WHERE player_id = @player AND run_id IS NOT NULL", ("@player", playerId)) is { } score
            ? Convert.ToInt64(score, CultureInfo.InvariantCulture)
            : null;
}

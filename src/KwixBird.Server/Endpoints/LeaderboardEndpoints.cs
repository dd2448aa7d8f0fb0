/*
 * Takes score reports for the single leaderboard and serves its top page and the rows around the
 * caller. A report is first compared with the player's confirmed best; only a higher score goes
 * on, with its recording, to RunSubmissions, and the answer depends on the state of the stored
 * run. The two views read ranks from IRankIndex and names from Accounts, and join them in
 * RowsAsync. Around also looks in RunQueue for a run of the caller that is still waiting.
 */
using System.Text.Json;
using KwixBird.Protocol;
using KwixBird.Server.Http;
using KwixBird.Server.Ranks;
using KwixBird.Server.Runs;
using KwixBird.Server.Store;
using KwixBird.Server.Telemetry;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Mvc;

namespace KwixBird.Server.Endpoints;

/// <summary>Score reports to the leaderboard and its views: the top, and the rows around the caller.</summary>
internal static class LeaderboardEndpoints
{
    /// <summary>
    /// The largest "limit" for the top view; MaxAround caps each side of the around view, so that
    /// page can ask for 50 rows before and 50 after.
    /// </summary>
    private const int MaxPage = 100;
    private const int MaxAround = 50;

    public static void Map(WebApplication app, ServerSettings settings)
    {
        // The size limit is the one for runs because a report may carry a whole recording.
        app.MapPost(Routes.LeaderboardScores, ReportAsync).AddEndpointFilter<RequirePlayer>().WithMetadata(new RequestSizeLimitAttribute(settings.MaxRunBodyBytes));
        app.MapGet(Routes.LeaderboardTop, TopAsync);
        app.MapGet(Routes.LeaderboardAround, AroundAsync).AddEndpointFilter<RequirePlayer>().Caching(AnswerCaching.Personal);
    }

    /// <summary>
    /// A report that raises nothing is answered from the store without a write; one that would raise the best needs
    /// the run's recording, and goes onto the board once its playback reaches the score.
    /// </summary>
    private static async Task<Results<JsonHttpResult<ScoreAnswer>, JsonHttpResult<RunAnswer>, ProblemHttpResult>> ReportAsync(
        string leaderboard, HttpContext context, Scores scores, RunSubmissions submissions)
    {
        if (leaderboard != Leaderboards.HighedScores) return UnknownBoard(leaderboard);
        (ScoreReport? body, ProblemHttpResult? problem) = await JsonBody.ReadAsync(context.Request, ProtocolJson.Default.ScoreReport);
        if (body is null) return problem!;
        string score = Bodies.Member(nameof(ScoreReport.Score));
        if (body.Score is < 0 or > int.MaxValue) return Problems.BadRequest($"\"{score}\" must be 0 to {int.MaxValue}: a run's score is a 32-bit integer.");
        long player = PlayerAuthentication.PlayerOf(context)!.Value;
        ConfirmedBest? best = await scores.BestAsync(player);
        // A tie counts as no improvement: with a best of 40, a report of 40 or less ends here and
        // needs no recording.
        if (best is not null && body.Score <= best.Score)
        {
            ServerMetrics.ScoreReport("kept");
            return Answer(leaderboard, best, improved: false);
        }
        // A missing replay, a JSON null or any other non-object value is answered with 422. This
        // sits after the best check so that reports which raise nothing may leave the recording
        // out.
        if (body.Replay is not { ValueKind: JsonValueKind.Object } replay)
        {
            return Problems.Unprocessable($"A score that raises your best is taken with the recording of the run that made it, as \"{Bodies.Member(nameof(ScoreReport.Replay))}\".");
        }
        (StoredRun? run, problem) = await submissions.SubmitAsync(context, player, RunBoards.AllTime, replay, header =>
            header.Score != body.Score ? $"The report's \"{score}\" is {body.Score} but its recording's is {header.Score}." : null);
        // Counted before the returns below so that both kinds of refusal are included: no stored
        // run at all, and a stored run in the Refused state.
        ServerMetrics.ScoreReport(run is null || run.State == StoredRun.Refused ? "refused" : "queued");
        if (run is null) return problem!;
        if (run.State == StoredRun.Refused) return RunSubmissions.Refused(run);
        // The best is read again because the earlier value predates the submission. A run still
        // waiting skips that read and gets the waiting answer, as does a run that is done while
        // the player has no confirmed best.
        return !run.Waiting && await scores.BestAsync(player) is { } confirmed ? Answer(leaderboard, confirmed, improved: false) : RunSubmissions.Waiting(context, run);
    }

    private static JsonHttpResult<ScoreAnswer> Answer(string leaderboard, ConfirmedBest best, bool improved) =>
        JsonBody.Answer(new ScoreAnswer(leaderboard, best.Score, Clock.Iso(best.AchievedAt), improved), ProtocolJson.Default.ScoreAnswer);

    private static async Task<Results<JsonHttpResult<BoardPage>, ProblemHttpResult>> TopAsync(string leaderboard, int? offset, int? limit, IRankIndex ranks, Accounts accounts)
    {
        if (leaderboard != Leaderboards.HighedScores) return UnknownBoard(leaderboard);
        // Null passes these patterns, so omitted parameters are accepted and later become offset 0
        // and limit 25.
        if (offset is < 0 || limit is < 1 or > MaxPage)
        {
            return Problems.BadRequest($"\"offset\" must be at least 0 and \"limit\" 1 to {MaxPage}.");
        }
        // The page's parts are asked for side by side: with a shared index each is a round trip of its own.
        Task<long> total = ranks.CountAsync();
        IReadOnlyList<RankedEntry> rows = await ranks.TopAsync(offset ?? 0, limit ?? 25);
        return Page(leaderboard, await total, null, await RowsAsync(rows, accounts));
    }

    private static async Task<Results<JsonHttpResult<BoardPage>, ProblemHttpResult>> AroundAsync(
        string leaderboard, int? before, int? after, HttpContext context, IRankIndex ranks, Accounts accounts, RunQueue queue)
    {
        if (leaderboard != Leaderboards.HighedScores) return UnknownBoard(leaderboard);
        if (before is < 0 or > MaxAround || after is < 0 or > MaxAround)
        {
            return Problems.BadRequest($"\"before\" and \"after\" must be 0 to {MaxAround}.");
        }
        long player = PlayerAuthentication.PlayerOf(context)!.Value;
        // As for the top: the parts side by side.
        Task<long> total = ranks.CountAsync();
        // Started without awaiting so that it overlaps the rank reads; it is awaited when the page
        // is built.
        Task<StoredRun?> waiting = queue.WaitingAsync(player, RunBoards.AllTime);
        IReadOnlyList<RankedEntry> entries = await ranks.AroundAsync(player, before ?? 5, after ?? 5);
        List<BoardRow> rows = await RowsAsync(entries, accounts);
        // The caller's own row is picked out of the rows already fetched and is null when they are
        // not among them. The claimed score of a waiting run travels separately as pending, since
        // it is not on the board yet.
        return Page(leaderboard, await total, rows.Find(r => r.PlayerId == player), rows, (await waiting)?.ClaimedScore);
    }

    private static JsonHttpResult<BoardPage> Page(string leaderboard, long total, BoardRow? me, List<BoardRow> rows, long? pending = null) =>
        JsonBody.Answer(new BoardPage(leaderboard, total, me, rows, pending), ProtocolJson.Default.BoardPage);

    private static async Task<List<BoardRow>> RowsAsync(IReadOnlyList<RankedEntry> entries, Accounts accounts)
    {
        // One call fetches the names for the whole page instead of one per row. A player without a
        // name in the result gets an empty one, so the row is kept.
        Dictionary<long, string> names = await accounts.DisplayNamesAsync(entries.Select(e => e.Entry.PlayerId).ToArray());
        return entries.Select(e => new BoardRow(e.Rank, e.Entry.PlayerId, names.GetValueOrDefault(e.Entry.PlayerId, ""), e.Entry.Score, Clock.Iso(e.Entry.AchievedAt))).ToList();
    }

    private static ProblemHttpResult UnknownBoard(string leaderboard) =>
        Problems.NotFound($"There is no leaderboard '{leaderboard}'; the one board is '{Leaderboards.HighedScores}'.");
}

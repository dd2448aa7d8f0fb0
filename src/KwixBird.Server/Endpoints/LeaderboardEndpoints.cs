using KwixBird.Protocol;
using KwixBird.Server.Http;
using KwixBird.Server.Ranks;
using KwixBird.Server.Store;
using Microsoft.AspNetCore.Http.HttpResults;

namespace KwixBird.Server.Endpoints;

/// <summary>Score reports to the leaderboard and its views: the top, and the rows around the caller.</summary>
internal static class LeaderboardEndpoints
{
    private const int MaxPage = 100;
    private const int MaxAround = 50;

    public static void Map(WebApplication app)
    {
        app.MapPost(Routes.LeaderboardScores, ReportAsync).AddEndpointFilter<RequirePlayer>();
        app.MapGet(Routes.LeaderboardTop, TopAsync);
        app.MapGet(Routes.LeaderboardAround, AroundAsync).AddEndpointFilter<RequirePlayer>().Caching(AnswerCaching.Personal);
    }

    private static async Task<Results<JsonHttpResult<ScoreAnswer>, ProblemHttpResult>> ReportAsync(string leaderboard, HttpContext context, Scores scores)
    {
        if (leaderboard != Leaderboards.HighedScores) return UnknownBoard(leaderboard);
        (ScoreReport? body, ProblemHttpResult? problem) = await JsonBody.ReadAsync(context.Request, ProtocolJson.Default.ScoreReport);
        if (body is null) return problem!;
        if (body.Score < 0) return Problems.BadRequest($"\"{Bodies.Member(nameof(ScoreReport.Score))}\" cannot be below 0.");
        ScoreOutcome outcome = await scores.ReportAsync(PlayerAuthentication.PlayerOf(context)!.Value, body.Score);
        return outcome.Accepted
            ? JsonBody.Answer(new ScoreAnswer(leaderboard, outcome.Best, Clock.Iso(outcome.AchievedAt), outcome.Improved), ProtocolJson.Default.ScoreAnswer)
            : Problems.Unprocessable("This score cannot have been reached in the time since your previous report.");
    }

    private static async Task<Results<JsonHttpResult<BoardPage>, ProblemHttpResult>> TopAsync(string leaderboard, int? offset, int? limit, IRankIndex ranks, Accounts accounts)
    {
        if (leaderboard != Leaderboards.HighedScores) return UnknownBoard(leaderboard);
        if (offset is < 0 || limit is < 1 or > MaxPage)
        {
            return Problems.BadRequest($"\"offset\" must be at least 0 and \"limit\" 1 to {MaxPage}.");
        }
        IReadOnlyList<RankedEntry> rows = await ranks.TopAsync(offset ?? 0, limit ?? 25);
        return Page(leaderboard, await ranks.CountAsync(), null, await RowsAsync(rows, accounts));
    }

    private static async Task<Results<JsonHttpResult<BoardPage>, ProblemHttpResult>> AroundAsync(
        string leaderboard, int? before, int? after, HttpContext context, IRankIndex ranks, Accounts accounts)
    {
        if (leaderboard != Leaderboards.HighedScores) return UnknownBoard(leaderboard);
        if (before is < 0 or > MaxAround || after is < 0 or > MaxAround)
        {
            return Problems.BadRequest($"\"before\" and \"after\" must be 0 to {MaxAround}.");
        }
        long player = PlayerAuthentication.PlayerOf(context)!.Value;
        IReadOnlyList<RankedEntry> entries = await ranks.AroundAsync(player, before ?? 5, after ?? 5);
        List<BoardRow> rows = await RowsAsync(entries, accounts);
        return Page(leaderboard, await ranks.CountAsync(), rows.Find(r => r.PlayerId == player), rows);
    }

    private static JsonHttpResult<BoardPage> Page(string leaderboard, long total, BoardRow? me, List<BoardRow> rows) =>
        JsonBody.Answer(new BoardPage(leaderboard, total, me, rows), ProtocolJson.Default.BoardPage);

    private static async Task<List<BoardRow>> RowsAsync(IReadOnlyList<RankedEntry> entries, Accounts accounts)
    {
        Dictionary<long, string> names = await accounts.DisplayNamesAsync(entries.Select(e => e.Entry.PlayerId).ToArray());
        return entries.Select(e => new BoardRow(e.Rank, e.Entry.PlayerId, names.GetValueOrDefault(e.Entry.PlayerId, ""), e.Entry.Score, Clock.Iso(e.Entry.AchievedAt))).ToList();
    }

    private static ProblemHttpResult UnknownBoard(string leaderboard) =>
        Problems.NotFound($"There is no leaderboard '{leaderboard}'; the one board is '{Leaderboards.HighedScores}'.");
}

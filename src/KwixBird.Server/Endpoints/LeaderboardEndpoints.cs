using KwixBird.Server.Http;
using KwixBird.Server.Ranks;
using KwixBird.Server.Store;

namespace KwixBird.Server.Endpoints;

/// <summary>Score reports to the leaderboard and its views: the top, and the rows around the caller.</summary>
internal static class LeaderboardEndpoints
{
    private const int MaxPage = 100;
    private const int MaxAround = 50;

    public static void Map(WebApplication app)
    {
        RouteGroupBuilder board = app.MapGroup("/v1/leaderboards/{leaderboard}");
        board.MapPost("/scores", ReportAsync).AddEndpointFilter<RequirePlayer>();
        board.MapGet("/top", TopAsync);
        board.MapGet("/around-me", AroundAsync).AddEndpointFilter<RequirePlayer>().Caching(AnswerCaching.Personal);
    }

    private static async Task<IResult> ReportAsync(string leaderboard, HttpContext context, Scores scores)
    {
        if (leaderboard != Scores.Leaderboard) return UnknownBoard(leaderboard);
        (ScoreReport? body, IResult? problem) = await JsonBody.ReadAsync<ScoreReport>(context.Request);
        if (body is null) return problem!;
        if (body.Score < 0) return Problems.BadRequest("\"score\" cannot be below 0.");
        ScoreOutcome outcome = await scores.ReportAsync(PlayerAuthentication.PlayerOf(context)!.Value, body.Score);
        return outcome.Accepted
            ? Results.Json(new ReportAnswer(leaderboard, outcome.Best, Clock.Iso(outcome.AchievedAt), outcome.Improved), JsonBody.Options)
            : Problems.Unprocessable("This score cannot have been reached in the time since your previous report.");
    }

    private static async Task<IResult> TopAsync(string leaderboard, int? offset, int? limit, IRankIndex ranks, Accounts accounts)
    {
        if (leaderboard != Scores.Leaderboard) return UnknownBoard(leaderboard);
        if (offset is < 0 || limit is < 1 or > MaxPage)
        {
            return Problems.BadRequest($"\"offset\" must be at least 0 and \"limit\" 1 to {MaxPage}.");
        }
        IReadOnlyList<RankedEntry> rows = await ranks.TopAsync(offset ?? 0, limit ?? 25);
        return Results.Json(new BoardPage(leaderboard, await ranks.CountAsync(), null, await RowsAsync(rows, accounts)), JsonBody.Options);
    }

    private static async Task<IResult> AroundAsync(string leaderboard, int? before, int? after, HttpContext context, IRankIndex ranks, Accounts accounts)
    {
        if (leaderboard != Scores.Leaderboard) return UnknownBoard(leaderboard);
        if (before is < 0 or > MaxAround || after is < 0 or > MaxAround)
        {
            return Problems.BadRequest($"\"before\" and \"after\" must be 0 to {MaxAround}.");
        }
        long player = PlayerAuthentication.PlayerOf(context)!.Value;
        IReadOnlyList<RankedEntry> entries = await ranks.AroundAsync(player, before ?? 5, after ?? 5);
        List<BoardRow> rows = await RowsAsync(entries, accounts);
        return Results.Json(new BoardPage(leaderboard, await ranks.CountAsync(), rows.Find(r => r.PlayerId == player), rows), JsonBody.Options);
    }

    private static async Task<List<BoardRow>> RowsAsync(IReadOnlyList<RankedEntry> entries, Accounts accounts)
    {
        Dictionary<long, string> names = await accounts.DisplayNamesAsync(entries.Select(e => e.Entry.PlayerId).ToArray());
        return entries.Select(e => new BoardRow(e.Rank, e.Entry.PlayerId, names.GetValueOrDefault(e.Entry.PlayerId, ""), e.Entry.Score, Clock.Iso(e.Entry.AchievedAt))).ToList();
    }

    private static IResult UnknownBoard(string leaderboard) => Problems.NotFound($"There is no leaderboard '{leaderboard}'; the one board is '{Scores.Leaderboard}'.");

    private sealed record ScoreReport(long Score);

    private sealed record ReportAnswer(string Leaderboard, long Best, string AchievedAt, bool Improved);

    private sealed record BoardRow(long Rank, long PlayerId, string DisplayName, long Score, string AchievedAt);

    private sealed record BoardPage(string Leaderboard, long Total, BoardRow? Me, List<BoardRow> Rows);
}

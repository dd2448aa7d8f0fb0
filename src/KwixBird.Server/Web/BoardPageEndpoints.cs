/*
 * Serves the boards as web pages. Map puts the routes in one group, whose filter and caching give
 * them the same headers. A board's handler counts the entries, lets Paging.Of check the requested
 * page against that total, reads the rows of that page, looks up their players' names, and hands a
 * BoardView to BoardPage for the HTML. A bad day or page ends early in an error page with a link
 * back. "Today" is worked out once per request, so that the menu, the checks and the links agree
 * even around midnight.
 */
using System.Globalization;
using KwixBird.Game;
using KwixBird.Protocol;
using KwixBird.Server.Daily;
using KwixBird.Server.Http;
using KwixBird.Server.Ranks;
using KwixBird.Server.Store;
using Microsoft.AspNetCore.Http.HttpResults;

namespace KwixBird.Server.Web;

/// <summary>
/// The boards as web pages for anyone's browser: the all-time board and each kept day's board, paged, each row with
/// a link to download its run. The boards and their runs are public already; the pages show nothing more.
/// </summary>
internal static class BoardPageEndpoints
{
    /// <summary>
    /// The pages hold characters beyond ASCII, such as the arrows of the pager, so the charset must
    /// match the encoding sent.
    /// </summary>
    private const string HtmlType = "text/html; charset=utf-8";

    /// <summary>Boards change as runs are confirmed: a cache may keep a page for half a minute.</summary>
    private static readonly AnswerCaching s_caching = new("public, max-age=30");

    public static void Map(WebApplication app)
    {
        // The empty prefix adds nothing to the paths; the group exists to share the filter and the
        // caching. A page mapped on the app itself would go out without the policy that its style
        // sheet relies on.
        RouteGroupBuilder pages = app.MapGroup(string.Empty).AddEndpointFilter(PageHeaders).Caching(s_caching);
        pages.MapGet(Routes.Home, () => TypedResults.Redirect(Routes.BoardPages));
        pages.MapGet(Routes.BoardPages, Index);
        pages.MapGet(Routes.AllTimeBoardPage, AllTimeAsync);
        pages.MapGet(Routes.DailyBoardPage, DailyAsync);
    }

    private static ContentHttpResult Index(TimeProvider time)
    {
        DateOnly today = DailyEndpoints.Today(time);
        var boards = new List<PageLink> { new("All-time board", Routes.AllTimeBoardPage), new($"Today's daily ({DailyChallenge.DayText(today)})", DayPath(today)) };
        // Today is already in the list, so the loop starts at yesterday and runs back to the
        // oldest day, that day included. If the oldest were three days back, it would add three
        // links.
        for (DateOnly day = today.AddDays(-1); day >= DailyBoards.Oldest(today); day = day.AddDays(-1))
        {
            boards.Add(new PageLink($"Daily of {DailyChallenge.DayText(day)}", DayPath(day)));
        }
        return Html(BoardPage.Index("Boards", boards, Menu(today)));
    }

    private static async Task<ContentHttpResult> AllTimeAsync(string? page, IRankIndex ranks, Accounts accounts, ServerSettings settings, TimeProvider time)
    {
        IReadOnlyList<PageLink> menu = Menu(DailyEndpoints.Today(time));
        // The count comes first because Paging.Of needs the total to judge the page asked for.
        long total = await ranks.CountAsync();
        (Paging? paging, string? fault) = Paging.Of(page, total, settings.BoardPageRows);
        // The fault is taken as present whenever paging is null, so Paging.Of must keep returning
        // one or the other.
        if (paging is null) return Error(StatusCodes.Status400BadRequest, fault!, menu, new PageLink("First page", Routes.AllTimeBoardPage));
        IReadOnlyList<RankedEntry> entries = await ranks.TopAsync(paging.Offset, paging.RowsPerPage);
        // One lookup covers the names of the whole page instead of one for each row.
        Dictionary<long, string> names = await accounts.DisplayNamesAsync(entries.Select(e => e.Entry.PlayerId).ToArray());
        // A player missing from the names gets an empty string, which the table shows as "(no
        // name)". The rows here always carry a run path, unlike those of a daily board.
        PageRow[] rows = [.. entries.Select(e => new PageRow(e.Rank, names.GetValueOrDefault(e.Entry.PlayerId, string.Empty), e.Entry.Score, e.Entry.AchievedAt,
            Routes.LeaderboardRunOf(Leaderboards.HighedScores, e.Entry.PlayerId), FileName("run", e.Entry.AchievedAt, e.Entry.Score)))];
        return Html(BoardPage.Board(new BoardView("All-time board", total, paging, rows, Routes.AllTimeBoardPageOf, []), menu));
    }

    private static async Task<ContentHttpResult> DailyAsync(string day, string? page, DailyBoards boards, Accounts accounts, ServerSettings settings, TimeProvider time)
    {
        DateOnly today = DailyEndpoints.Today(time);
        IReadOnlyList<PageLink> menu = Menu(today);
        // Must come before Parse below, whose result is used without a null check: a day that does
        // not parse has to be turned away here.
        if (DailyEndpoints.DayFault(day, today) is { } dayFault) return Error(dayFault.Status, dayFault.Detail, menu, new PageLink("All boards", Routes.BoardPages));
        DateOnly date = DailyEndpoints.Parse(day)!.Value;
        // Links and the heading use the text made from the parsed date, not the text of the
        // request, so they take one form however the day was written.
        string text = DailyChallenge.DayText(date);
        long total = await boards.CountAsync(date);
        (Paging? paging, string? fault) = Paging.Of(page, total, settings.BoardPageRows);
        if (paging is null) return Error(StatusCodes.Status400BadRequest, fault!, menu, new PageLink("First page", Routes.DailyBoardPageOf(text)));
        List<(DailyRow Row, bool Watchable)> entries = await boards.PageAsync(date, paging.Offset, paging.RowsPerPage);
        Dictionary<long, string> names = await accounts.DisplayNamesAsync(entries.Select(e => e.Row.PlayerId).ToArray());
        // A run that is not watchable gets a null path, which the table turns into "not kept" in
        // place of a link.
        PageRow[] rows = [.. entries.Select(e => new PageRow(e.Row.Rank, names.GetValueOrDefault(e.Row.PlayerId, string.Empty), e.Row.Score, e.Row.AchievedAt,
            e.Watchable ? Routes.DailyRunOf(text, e.Row.PlayerId) : null, FileName("daily", e.Row.AchievedAt, e.Row.Score)))];
        return Html(BoardPage.Board(new BoardView($"Daily of {text}", total, paging, rows, p => Routes.DailyBoardPageOf(text, p), Nearby(date, today)), menu));
    }

    /// <summary>The days either side of a day's board that have boards.</summary>
    private static List<PageLink> Nearby(DateOnly day, DateOnly today)
    {
        var links = new List<PageLink>();
        DateOnly before = day.AddDays(-1), after = day.AddDays(1);
        // Both comparisons are strict, so the oldest day links only forward, today links only
        // back, and a day between them links both ways. When the oldest day is today, the list is
        // empty and no navigation is written.
        if (day > DailyBoards.Oldest(today)) links.Add(new PageLink($"← {DailyChallenge.DayText(before)}", DayPath(before)));
        if (day < today) links.Add(new PageLink($"{DailyChallenge.DayText(after)} →", DayPath(after)));
        return links;
    }

    /// <summary>
    /// Built for each request, because the path of today's board changes with the day.
    /// </summary>
    private static PageLink[] Menu(DateOnly today) =>
        [new("All boards", Routes.BoardPages), new("All-time", Routes.AllTimeBoardPage), new("Today's daily", DayPath(today))];

    private static string DayPath(DateOnly day) => Routes.DailyBoardPageOf(DailyChallenge.DayText(day));

    /// <summary>The name a downloaded run is saved under, in the form the game saves runs in.</summary>
    private static string FileName(string kind, long achievedAt, long score) =>
        string.Create(CultureInfo.InvariantCulture, $"{kind}-{DateTimeOffset.FromUnixTimeMilliseconds(achievedAt).UtcDateTime:yyyyMMdd-HHmmss}-{score}.json");

    private static ContentHttpResult Html(string page) => TypedResults.Content(page, HtmlType);

    /// <summary>
    /// Only 404 is titled "Not found"; any other status goes out unchanged under "Bad request", so
    /// a new kind of error needs a title of its own here.
    /// </summary>
    private static ContentHttpResult Error(int status, string detail, IReadOnlyList<PageLink> menu, PageLink way) =>
        TypedResults.Content(BoardPage.Error(status == StatusCodes.Status404NotFound ? "Not found" : "Bad request", detail, menu, way), HtmlType, statusCode: status);

    /// <summary>
    /// Sets the headers before the handler's result is written, since they can no longer change
    /// once the body has started. They therefore go on error pages and on the redirect too.
    /// </summary>
    private static ValueTask<object?> PageHeaders(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        IHeaderDictionary headers = context.HttpContext.Response.Headers;
        headers.ContentSecurityPolicy = BoardPage.ContentSecurityPolicy;
        headers["Referrer-Policy"] = "no-referrer";
        return next(context);
    }
}

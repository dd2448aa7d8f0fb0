/*
 * Requests the boards' HTML pages from a running test server and reads rows and links out of the
 * markup with FilledBoards' Rows and Links. The tests walk through the pages by their own "next"
 * links, ask for bad pages and days, compare the security headers with the page's content, and
 * fetch what the pages link to. The server's clock stands at 2026-06-01 until a test advances it,
 * which is why fixed dates can serve as today, tomorrow and the oldest kept day.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace KwixBird.Server.Tests;

/// <summary>The boards' web pages over real HTTP: their rows and pages, their errors, their headers and their links.</summary>
public partial class BoardPageTests
{
    [SkippableTheory]
    [MemberData(nameof(Services.All), MemberType = typeof(Services))]
    public async Task Both_boards_are_paged_in_rank_order_with_every_name_shown_as_text(Backend backend)
    {
        // Seven players at three rows a page make pages of 3, 3 and 1 rows, so the walk meets a
        // first, a middle and a partly filled last page.
        await using TestServer server = await TestServer.StartAsync(backend, "BoardPageRows=3");
        List<BoardPlayer> players = await FilledBoards.FillAsync(server, FilledBoards.Players);

        foreach (string board in (string[])["boards/all-time", $"boards/daily/{FilledBoards.TodayText}"])
        {
            var shown = new List<(long Rank, string Name, long Score, string? Run, string? File)>();
            string? next = board;
            for (int page = 1; next is not null; page++)
            {
                // The board paths above have no leading slash while the links in the page do;
                // trimming gives both the same form, relative to the base address.
                string html = await server.Http.GetStringAsync(next.TrimStart('/'));
                Assert.Contains($"7 players · page {page} of 3", html, StringComparison.Ordinal);
                Assert.DoesNotContain("<script", html, StringComparison.OrdinalIgnoreCase);
                // Page 1 has no "prev" link, page 2 leads back to the plain board address without
                // a query, and page 3 leads to ?page=2.
                Assert.Equal(page == 1 ? [] : [$"/{board}{(page == 2 ? "" : "?page=2")}"], FilledBoards.Links(html, "prev"));
                shown.AddRange(FilledBoards.Rows(html));
                // SingleOrDefault also fails the test if a page has more than one "next" link;
                // with none, it gives null and ends the loop.
                next = FilledBoards.Links(html, "next").SingleOrDefault();
                Assert.Equal(page < 3, next is not null);
            }
            // Ranks must run from 1 to 7 across the page breaks, so a row repeated or lost between
            // two pages shows up here.
            Assert.Equal([.. players.Select((p, i) => ((long)i + 1, p.Name, p.Score))], shown.Select(r => (r.Rank, r.Name, r.Score)));
            Assert.All(shown, r => Assert.NotNull(r.Run));
        }
    }

    /// <summary>
    /// The boards are empty here, and an empty board still has one page: page 1 opens and page 2 is
    /// refused. Kept days count today, so from 2026-06-01 the thirtieth is 2026-05-03 and
    /// 2026-05-02 is already gone. 99999999999 is made of digits only but does not fit in 32 bits.
    /// </summary>
    [SkippableTheory]
    [InlineData("boards/all-time?page=0", 400, "whole number")]
    [InlineData("boards/all-time?page=-1", 400, "whole number")]
    [InlineData("boards/all-time?page=two", 400, "whole number")]
    [InlineData("boards/all-time?page=99999999999", 400, "whole number")]
    [InlineData("boards/all-time?page=2", 400, "There is no page 2: this board has 1 page.")]
    [InlineData("boards/daily/2026-06-01?page=3", 400, "There is no page 3")]
    [InlineData("boards/daily/2026-6-1", 400, "yyyy-MM-dd")]
    [InlineData("boards/daily/%3Cb%3E", 400, "yyyy-MM-dd")]
    [InlineData("boards/daily/2026-06-02", 404, "has not begun")]
    [InlineData("boards/daily/2026-05-02", 404, "kept for 30 days")]
    [InlineData("boards/daily/2026-05-03", 200, "No scores yet.")]
    [InlineData("boards/all-time?page=1", 200, "No scores yet.")]
    public async Task A_bad_page_number_or_day_is_a_page_that_says_what_is_wrong(string path, int status, string says)
    {
        await using TestServer server = await TestServer.StartAsync(Backend.Sqlite);
        using HttpResponseMessage answer = await server.Http.GetAsync(path);
        Assert.Equal(status, (int)answer.StatusCode);
        Assert.Equal("text/html", answer.Content.Headers.ContentType?.MediaType);
        string html = await answer.Content.ReadAsStringAsync();
        // The message is encoded before the search because the page holds it as HTML text, where
        // some characters are written as entities.
        Assert.Contains(WebUtility.HtmlEncode(says), html, StringComparison.Ordinal);
        // One of the paths decodes to the text <b> as its day; that text must not come back as
        // markup in the error page.
        Assert.DoesNotContain("<b>", html, StringComparison.Ordinal);
    }

    /// <summary>
    /// 2026-06-02 lies ahead of the server's clock and is answered with an error page, so the
    /// headers are checked on that kind of page too.
    /// </summary>
    [SkippableTheory]
    [InlineData("boards")]
    [InlineData("boards/all-time")]
    [InlineData("boards/daily/2026-06-01")]
    [InlineData("boards/daily/2026-06-02")]
    public async Task Every_page_allows_only_its_own_style_sheet_may_be_cached_briefly_and_names_the_version(string path)
    {
        await using TestServer server = await TestServer.StartAsync(Backend.Sqlite);
        using HttpResponseMessage answer = await server.Http.GetAsync(path);
        string html = await answer.Content.ReadAsStringAsync();

        string policy = answer.Headers.GetValues("Content-Security-Policy").Single();
        Assert.StartsWith("default-src 'none'; ", policy, StringComparison.Ordinal);
        Assert.DoesNotContain("unsafe", policy, StringComparison.Ordinal);
        // The policy's hash covers exactly the text between the style tags. One changed space in
        // the sheet without a new hash would make browsers ignore it, so the hash is computed here
        // from the page as served.
        string style = StylePattern().Match(html).Groups[1].Value;
        Assert.Contains($"style-src 'sha256-{Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(style)))}'", policy, StringComparison.Ordinal);
        Assert.Equal("public, max-age=30", answer.Headers.CacheControl?.ToString());
        Assert.Equal("nosniff", answer.Headers.GetValues("X-Content-Type-Options").Single());
        Assert.False(string.IsNullOrEmpty(answer.Headers.GetValues("KwixBird-Version").Single()));
        Assert.Equal("utf-8", answer.Content.Headers.ContentType?.CharSet);
    }

    [Fact]
    public async Task The_root_leads_to_the_list_of_boards_whose_links_all_open_from_todays_to_the_oldest_kept_day()
    {
        await using TestServer server = await TestServer.StartAsync(Backend.Sqlite);
        using HttpResponseMessage root = await server.Http.GetAsync(string.Empty);
        // HttpClient follows redirects, and the answer's request message then holds the last
        // address asked for, not the root.
        Assert.Equal("/boards", root.RequestMessage!.RequestUri!.AbsolutePath);
        List<string> links = FilledBoards.Links(await root.Content.ReadAsStringAsync());

        Assert.Contains("/boards/all-time", links);
        Assert.Contains("/boards/daily/2026-06-01", links);
        Assert.Contains("/boards/daily/2026-05-03", links);
        Assert.DoesNotContain("/boards/daily/2026-05-02", links);
        // Opens each linked page once, so a link to a day that the server itself refuses would be
        // found here.
        foreach (string link in links.Distinct())
        {
            using HttpResponseMessage page = await server.Http.GetAsync(link.TrimStart('/'));
            Assert.True(page.StatusCode == HttpStatusCode.OK, $"{link} answered {(int)page.StatusCode}");
        }
    }

    [Fact]
    public async Task Download_links_fetch_each_rows_stored_run_until_a_days_recordings_are_let_go()
    {
        await using TestServer server = await TestServer.StartAsync(Backend.Sqlite, "DailyRecordingDays=1");
        List<BoardPlayer> players = await FilledBoards.FillAsync(server, FilledBoards.Players[..3]);

        foreach (string board in (string[])["boards/all-time", $"boards/daily/{FilledBoards.TodayText}"])
        {
            var rows = FilledBoards.Rows(await server.Http.GetStringAsync(board));
            Assert.Equal(players.Count, rows.Count);
            foreach (var row in rows)
            {
                JsonElement run = JsonDocument.Parse(await server.Http.GetStringAsync(row.Run!.TrimStart('/'))).RootElement;
                Assert.Equal(row.Score, run.GetProperty("score").GetInt64());
                Assert.Equal(board.Contains("daily", StringComparison.Ordinal) ? FilledBoards.TodayText : null, run.GetProperty("daily").GetString());
                // The proposed file name starts with "daily" or "run" according to the board and
                // ends with the row's score, so files saved from both boards differ in name.
                Assert.Matches(board.Contains("daily", StringComparison.Ordinal) ? $@"^daily-20260601-\d{{6}}-{row.Score}\.json$" : $@"^run-20260601-\d{{6}}-{row.Score}\.json$", row.File);
            }
        }

        // One hour more than the single day for which this server keeps daily recordings.
        server.Clock.Advance(TimeSpan.FromDays(1) + TimeSpan.FromHours(1));
        string day = $"boards/daily/{FilledBoards.TodayText}";
        // The deadline uses the real clock, because the server's clock moves only when the test
        // advances it. The recordings go some time after the advance, so the page is polled; if
        // the deadline passes, the loop just ends and the assertion on the rows below fails.
        DateTime until = DateTime.UtcNow.AddSeconds(10);
        while (FilledBoards.Rows(await server.Http.GetStringAsync(day)).Any(r => r.Run is not null) && DateTime.UtcNow < until)
        {
            await Task.Delay(20);
        }
        var kept = FilledBoards.Rows(await server.Http.GetStringAsync(day));
        // Names, scores and order stay as they were; only the link to the run has become null.
        Assert.Equal(players.Select(p => (p.Name, p.Score, (string?)null)), kept.Select(r => (r.Name, r.Score, r.Run)));
        // The limit concerns daily recordings alone: the same players' runs on the all-time board
        // can still be fetched.
        Assert.All(FilledBoards.Rows(await server.Http.GetStringAsync("boards/all-time")), r => Assert.NotNull(r.Run));
    }

    /// <summary>
    /// Singleline lets the dot match line breaks, which a style sheet may contain, and the lazy
    /// group stops at the first closing tag.
    /// </summary>
    [GeneratedRegex("<style>(.*?)</style>", RegexOptions.Singleline)]
    private static partial Regex StylePattern();
}

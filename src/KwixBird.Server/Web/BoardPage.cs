/*
 * Builds the boards' pages as complete HTML strings from view records that the callers have
 * already filled; nothing here reads a store or sets a status. Each page goes into one
 * StringBuilder: Open writes the head and the menu and leaves the main element open, the page's
 * own part follows, and Close ends the document and returns the text. Names, headings and paths
 * pass through Encode on their way in. The style sheet is tied to the policy header, which carries
 * its hash, so a page shows styled only when that header goes out with it.
 */
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace KwixBird.Server.Web;

/// <summary>A row as the page shows it; <paramref name="RunPath"/> is null when its run's recording is no longer kept.</summary>
internal sealed record PageRow(long Rank, string Name, long Score, long AchievedAt, string? RunPath, string RunFileName);

/// <summary>A link of the page's navigation.</summary>
internal sealed record PageLink(string Text, string Path);

/// <summary>One page of a board: what it is, its rows, and the links to its other pages and to nearby boards.</summary>
internal sealed record BoardView(string Heading, long Total, Paging Paging, IReadOnlyList<PageRow> Rows, Func<int, string> PathOfPage, IReadOnlyList<PageLink> Nearby);

/// <summary>
/// The boards' HTML: one inline style sheet (allowed by its hash, so that the pages run no script and load nothing
/// else), a table that turns into stacked rows on a narrow screen, and every text from players encoded.
/// </summary>
internal static class BoardPage
{
    /// <summary>
    /// ContentSecurityPolicy hashes this exact text and Open writes it between the style tags with
    /// nothing around it. A space or line break added there, but not here, would change what the
    /// browser hashes, and it would refuse the whole sheet.
    /// </summary>
    private const string Css = """
        *{box-sizing:border-box}
        html{-webkit-text-size-adjust:100%;text-size-adjust:100%}
        body{margin:0;background:#1B0F2E;color:#FFFBE0;font:16px/1.45 system-ui,-apple-system,"Segoe UI",Roboto,"DejaVu Sans",sans-serif}
        header,main{max-width:60rem;margin:0 auto;padding:0 1rem}
        header{padding-top:.75rem}
        a{color:#FFD23F}
        a:focus-visible{outline:2px solid #FFFBE0;outline-offset:2px}
        h1{font-size:1.7rem;margin:.4rem 0}
        .links{display:flex;flex-wrap:wrap;gap:.4rem 1.2rem;margin:.4rem 0;padding:0;list-style:none}
        .summary{color:#CFC6E8;margin:.2rem 0 .8rem}
        .boards{padding-left:1.2rem}
        .boards li{padding:.3rem 0}
        table{width:100%;border-collapse:collapse;table-layout:fixed}
        th,td{padding:.5rem;text-align:left;vertical-align:baseline}
        thead th{border-bottom:2px solid #FFD23F;font-size:.8rem;text-transform:uppercase;letter-spacing:.06em}
        tbody tr:nth-child(odd){background:#2A1A45}
        .rank{width:4.5rem;font-variant-numeric:tabular-nums}
        .name{overflow-wrap:anywhere}
        .score{width:6.5rem;text-align:right;font-weight:bold;font-variant-numeric:tabular-nums}
        .when{width:12.5rem;color:#CFC6E8;white-space:nowrap}
        .run{width:7.5rem;text-align:right}
        .gone{color:#8F86A8}
        .pager{display:flex;flex-wrap:wrap;justify-content:space-between;align-items:center;gap:.5rem 1rem;margin:1rem 0 2rem}
        .pager a,.pager span{padding:.4rem 0}
        @media (max-width:40rem){
        thead{position:absolute;width:1px;height:1px;overflow:hidden;clip:rect(0 0 0 0)}
        table,tbody{display:block}
        tbody tr{display:grid;grid-template-columns:2.75rem minmax(0,1fr) auto;gap:.1rem .6rem;padding:.55rem .5rem}
        td{padding:0}
        .rank,.score,.when,.run{width:auto}
        .rank{grid-row:span 2;font-size:1.25rem}
        .name{font-weight:bold}
        .when{grid-column:2;font-size:.9rem;white-space:normal}
        }
        """;

    /// <summary>
    /// Goes into the title as it stands, without Encode, so it must hold no markup characters.
    /// </summary>
    private const string GameName = "Kwix Bird";

    /// <summary>Only the inline style sheet may apply; no script, picture, frame, form or base address.</summary>
    public static readonly string ContentSecurityPolicy =
        $"default-src 'none'; style-src 'sha256-{Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(Css)))}'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    public static string Board(BoardView view, IReadOnlyList<PageLink> menu)
    {
        var html = new StringBuilder(8 * 1024);
        Open(html, view.Heading, menu);
        html.Append("<h1>").Append(Encode(view.Heading)).Append("</h1>\n");
        Links(html, view.Nearby, "Other boards");
        // Only a total of exactly 1 takes the singular: 0 gives "0 players". The invariant culture
        // keeps the server's locale out of the number.
        string players = view.Total == 1 ? "1 player" : string.Create(CultureInfo.InvariantCulture, $"{view.Total} players");
        html.Append(CultureInfo.InvariantCulture, $"<p class=\"summary\">{players} · page {view.Paging.Page} of {view.Paging.Pages}</p>\n");
        // An empty list gets a sentence in place of a table that would have headings and no rows.
        if (view.Rows.Count == 0)
        {
            html.Append("<p>No scores yet.</p>\n");
        }
        else
        {
            Table(html, view.Rows);
        }
        Pager(html, view);
        return Close(html);
    }

    /// <summary>A page of links only, such as the list of boards.</summary>
    public static string Index(string heading, IReadOnlyList<PageLink> boards, IReadOnlyList<PageLink> menu)
    {
        var html = new StringBuilder(4 * 1024);
        Open(html, heading, menu);
        html.Append("<h1>").Append(Encode(heading)).Append("</h1>\n<ul class=\"boards\">\n");
        foreach (PageLink board in boards)
        {
            // Link returns the builder it was given, so the item's end tag can be chained after
            // the anchor.
            Link(html.Append("<li>"), board).Append("</li>\n");
        }
        html.Append("</ul>\n");
        return Close(html);
    }

    /// <summary>An error told as a page, with the way back.</summary>
    public static string Error(string title, string detail, IReadOnlyList<PageLink> menu, PageLink way)
    {
        var html = new StringBuilder(2 * 1024);
        Open(html, title, menu);
        // The title serves twice, in the head and as the heading. The HTTP status is not set here;
        // the caller sends it with the page.
        html.Append("<h1>").Append(Encode(title)).Append("</h1>\n<p>").Append(Encode(detail)).Append("</p>\n")
            .Append("<p>");
        Link(html, way).Append("</p>\n");
        return Close(html);
    }

    /// <summary>
    /// Leaves body and main open for the caller's content, so each call needs a Close after it.
    /// </summary>
    private static void Open(StringBuilder html, string title, IReadOnlyList<PageLink> menu)
    {
        html.Append("<!DOCTYPE html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\">\n")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n")
            .Append("<title>").Append(Encode(title)).Append(" · ").Append(GameName).Append("</title>\n")
            .Append("<style>").Append(Css).Append("</style>\n</head>\n<body>\n<header>\n");
        Links(html, menu, GameName);
        html.Append("</header>\n<main>\n");
    }

    /// <summary>
    /// Ends what Open left open and takes the text out of the builder; it must be the last step.
    /// </summary>
    private static string Close(StringBuilder html) => html.Append("</main>\n</body>\n</html>\n").ToString();

    /// <summary>
    /// Writes nothing for an empty list, so a board without neighbours, such as the all-time one,
    /// gets no empty navigation. The label tells a screen reader this navigation from the others on
    /// the page.
    /// </summary>
    private static void Links(StringBuilder html, IReadOnlyList<PageLink> links, string label)
    {
        if (links.Count == 0) return;
        html.Append("<nav aria-label=\"").Append(Encode(label)).Append("\"><ul class=\"links\">");
        foreach (PageLink link in links)
        {
            Link(html.Append("<li>"), link).Append("</li>");
        }
        html.Append("</ul></nav>\n");
    }

    private static void Table(StringBuilder html, IReadOnlyList<PageRow> rows)
    {
        html.Append("<table>\n<thead><tr><th class=\"rank\" scope=\"col\">Rank</th><th class=\"name\" scope=\"col\">Name</th>")
            .Append("<th class=\"score\" scope=\"col\">Score</th><th class=\"when\" scope=\"col\">When</th><th class=\"run\" scope=\"col\">Run</th></tr></thead>\n<tbody>\n");
        foreach (PageRow row in rows)
        {
            // AchievedAt counts milliseconds since the Unix epoch: 86,400,000 shows as 1970-01-02
            // 00:00 UTC. A value beyond the range of DateTimeOffset throws, and the page with it.
            DateTime at = DateTimeOffset.FromUnixTimeMilliseconds(row.AchievedAt).UtcDateTime;
            // The bdi element keeps a right-to-left name from reordering the text around it. An
            // empty name, which the endpoints pass for a player whose name was not found, becomes
            // "(no name)". The invariant culture fixes the digits and the colon of the time, which
            // other cultures may write differently.
            html.Append(CultureInfo.InvariantCulture, $"<tr><td class=\"rank\">{row.Rank}</td><td class=\"name\"><bdi>")
                .Append(row.Name.Length == 0 ? "(no name)" : Encode(row.Name))
                .Append(CultureInfo.InvariantCulture, $"</bdi></td><td class=\"score\">{row.Score}</td>")
                .Append(CultureInfo.InvariantCulture, $"<td class=\"when\"><time datetime=\"{Clock.Iso(row.AchievedAt)}\">{at:yyyy-MM-dd HH:mm} UTC</time></td>");
            // Without a path the cell says so in plain text, which keeps five cells in each row,
            // as the fixed table layout and the headings expect.
            if (row.RunPath is null)
            {
                html.Append("<td class=\"run gone\">not kept</td></tr>\n");
            }
            else
            {
                // The download attribute makes the browser save the recording under the given name
                // instead of opening it.
                html.Append("<td class=\"run\"><a href=\"").Append(Encode(row.RunPath)).Append("\" download=\"").Append(Encode(row.RunFileName))
                    .Append("\">Download</a></td></tr>\n");
            }
        }
        html.Append("</tbody>\n</table>\n");
    }

    private static void Pager(StringBuilder html, BoardView view)
    {
        Paging paging = view.Paging;
        // A single page has nowhere to go, so it gets no pager.
        if (paging.Pages == 1) return;
        html.Append("<nav class=\"pager\" aria-label=\"Pages\">");
        // The path is built before PagerLink decides whether to use it, so Max and Min keep
        // PathOfPage from being asked for a page outside the board. On page 1 of 3 the previous
        // path is that of page 1 and goes unused, while the next one leads to page 2.
        PagerLink(html, paging.Page > 1, view.PathOfPage(Math.Max(1, paging.Page - 1)), "prev", "← Previous");
        html.Append(CultureInfo.InvariantCulture, $"<span>Page {paging.Page} of {paging.Pages}</span>");
        PagerLink(html, paging.Page < paging.Pages, view.PathOfPage(Math.Min(paging.Pages, paging.Page + 1)), "next", "Next →");
        html.Append("</nav>\n");
    }

    /// <summary>
    /// Only the path is encoded; rel and text are written as they stand, so pass constants. A
    /// missing neighbour still gets a span, which holds its place so that the page count stays in
    /// the middle of the row.
    /// </summary>
    private static void PagerLink(StringBuilder html, bool exists, string path, string rel, string text)
    {
        if (exists)
        {
            html.Append("<a rel=\"").Append(rel).Append("\" href=\"").Append(Encode(path)).Append("\">").Append(text).Append("</a>");
        }
        else
        {
            html.Append("<span class=\"gone\">").Append(text).Append("</span>");
        }
    }

    /// <summary>
    /// Encodes both path and text, so callers pass them raw; encoding them beforehand would show
    /// entities such as &amp;amp; to the reader.
    /// </summary>
    private static StringBuilder Link(StringBuilder html, PageLink link) =>
        html.Append("<a href=\"").Append(Encode(link.Path)).Append("\">").Append(Encode(link.Text)).Append("</a>");

    /// <summary>
    /// HtmlEncode also replaces quotation marks, so the result fits inside a quoted attribute as
    /// well as between tags.
    /// </summary>
    private static string Encode(string text) => WebUtility.HtmlEncode(text);
}

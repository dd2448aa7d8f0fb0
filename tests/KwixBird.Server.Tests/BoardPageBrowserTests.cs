/*
 * Drives a headless Chromium against a test server whose boards FilledBoards has filled. The
 * layout test loads the all-time board at a given viewport, runs the Measure script in the page
 * and asserts on the JSON it returns, then compares the screenshot's pixel size through PngSize.
 * The download test clicks the page's links and follows the browser's own events until the file is
 * complete, then reads it from disk. Each test starts its own browser and server, so they share no
 * state.
 */
using System.Buffers.Binary;
using System.Text.Json;
using Xunit.Abstractions;

namespace KwixBird.Server.Tests;

/// <summary>The boards' web pages in a real headless Chromium: their layout on a phone and a desktop, and their downloads.</summary>
public class BoardPageBrowserTests(ITestOutputHelper output)
{
    /// <summary>
    /// What the page's layout gives: the viewport the page laid out in, how wide its content is, each row's box and
    /// whether any cell hides part of its text, the names as read, and the styles in force.
    /// </summary>
    private const string Measure = """
        (() => {
          const box = e => { const r = e.getBoundingClientRect(); return { left: r.left, right: r.right, top: r.top, height: r.height }; };
          return JSON.stringify({
            width: window.innerWidth,
            contentWidth: document.documentElement.scrollWidth,
            rows: [...document.querySelectorAll('tbody tr')].map(tr => ({
              box: box(tr),
              cells: [...tr.cells].map(td => ({ box: box(td), clipped: td.scrollWidth > td.clientWidth + 1, text: td.textContent })),
            })),
            markup: document.querySelectorAll('main script, main b, main i').length,
            background: getComputedStyle(document.body).backgroundColor,
            cellFont: parseFloat(getComputedStyle(document.querySelector('td.name')).fontSize),
            pager: [...document.querySelectorAll('.pager a')].map(a => a.rel),
          });
        })()
        """;

    /// <summary>
    /// The phone flag goes to the browser with the viewport and doubles the pixel density: the page
    /// still lays out 390 wide, but its screenshot is 780 by 1688.
    /// </summary>
    [SkippableTheory]
    [InlineData("phone", 390, 844, true)]
    [InlineData("desktop", 1280, 800, false)]
    public async Task The_board_page_fits_a_phone_and_a_desktop_with_every_row_readable(string device, int width, int height, bool phone)
    {
        await using HeadlessChromium browser = await HeadlessChromium.StartAsync();
        await using TestServer server = await TestServer.StartAsync(Backend.Sqlite, "BoardPageRows=6");
        // There are seven players and six rows to a page, so the first page is full and has to
        // offer a second one.
        List<BoardPlayer> players = await FilledBoards.FillAsync(server, FilledBoards.Players);
        BrowserTab tab = await browser.OpenAsync(width, height, phone);
        await tab.NavigateAsync(server.Http.BaseAddress + "boards/all-time");

        // Measure returns its result as one JSON string, so the value is first read as a string
        // and then parsed as a document.
        JsonElement page = JsonDocument.Parse((await tab.EvaluateAsync(Measure)).GetString()!).RootElement;
        // Taken and saved before the first assertion, so that a failing layout leaves a picture to
        // look at.
        byte[] png = await tab.ScreenshotAsync();
        string shot = Path.Combine(AppContext.BaseDirectory, "screenshots", $"board-{device}.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        await File.WriteAllBytesAsync(shot, png);
        output.WriteLine($"screenshot: {shot}");

        Assert.Equal(width, page.GetProperty("width").GetInt32());
        // A content width above the viewport's means that the page would scroll sideways.
        Assert.True(page.GetProperty("contentWidth").GetInt32() <= width, $"the page is {page.GetProperty("contentWidth")} px wide in a {width} px viewport");
        // This is the computed colour, so it matches only if the browser accepted and applied the
        // page's style sheet.
        Assert.Equal("rgb(27, 15, 46)", page.GetProperty("background").GetString());
        Assert.True(page.GetProperty("cellFont").GetDouble() >= 14);
        // Counts script, b and i elements inside main; a player name written into the page
        // unescaped could create one.
        Assert.Equal(0, page.GetProperty("markup").GetInt32());
        // The first page links forward only, so a "prev" here would be wrong.
        Assert.Equal(["next"], page.GetProperty("pager").EnumerateArray().Select(r => r.GetString()));
        JsonElement[] rows = [.. page.GetProperty("rows").EnumerateArray()];
        Assert.Equal(6, rows.Length);
        for (int i = 0; i < rows.Length; i++)
        {
            JsonElement row = rows[i], box = row.GetProperty("box");
            Assert.True(box.GetProperty("height").GetDouble() > 0 && box.GetProperty("left").GetDouble() >= 0 && box.GetProperty("right").GetDouble() <= width, $"row {i + 1} is outside the page: {box}");
            foreach (JsonElement cell in row.GetProperty("cells").EnumerateArray())
            {
                JsonElement at = cell.GetProperty("box");
                // Boxes have fractional coordinates, so a cell may pass its row's right edge by up
                // to one pixel before it counts as outside.
                Assert.True(at.GetProperty("height").GetDouble() > 0 && at.GetProperty("right").GetDouble() <= box.GetProperty("right").GetDouble() + 1, $"row {i + 1}: \"{cell.GetProperty("text")}\" leaves its row: {at}");
                // A cell is clipped when its content is more than one pixel wider than its visible
                // area; the text would then be in the document but not readable on screen.
                Assert.False(cell.GetProperty("clipped").GetBoolean(), $"row {i + 1}: \"{cell.GetProperty("text")}\" is cut off");
            }
            // The second cell holds the name. Its text content must equal the stored name
            // character for character, and the players come back in rank order, so index i fits
            // row i.
            Assert.Equal(players[i].Name, row.GetProperty("cells")[1].GetProperty("text").GetString());
        }
        Assert.Equal(((uint)width * (phone ? 2u : 1u), (uint)height * (phone ? 2u : 1u)), PngSize(png));
    }

    [SkippableFact]
    public async Task The_pages_download_links_save_the_stored_recordings_of_both_boards()
    {
        await using HeadlessChromium browser = await HeadlessChromium.StartAsync();
        await using TestServer server = await TestServer.StartAsync(Backend.Sqlite);
        List<BoardPlayer> players = await FilledBoards.FillAsync(server, FilledBoards.Players[..3]);
        string folder = Directory.CreateTempSubdirectory("kb-downloads-").FullName;
        try
        {
            await browser.AllowDownloadsAsync(folder);
            BrowserTab tab = await browser.OpenAsync(1280, 800, phone: false);
            foreach (string board in (string[])["boards/all-time", $"boards/daily/{FilledBoards.TodayText}"])
            {
                for (int i = 0; i < players.Count; i++)
                {
                    await tab.NavigateAsync(server.Http.BaseAddress + board);
                    // Marks the place in the event stream before the click. The two waits below
                    // start from here, so they neither miss an event that arrives early nor match
                    // one of an earlier download.
                    int mark = browser.EventMark;
                    // Clicks the link of row i and returns the file name the link proposes, under
                    // which the file is then looked up in the folder.
                    string file = (await tab.EvaluateAsync($"(() => {{ const a = document.querySelectorAll('a[download]')[{i}]; a.click(); return a.download; }})()")).GetString()!;
                    string guid = (await browser.EventAsync(mark, "Browser.downloadWillBegin", _ => true)).GetProperty("params").GetProperty("guid").GetString()!;
                    // The guid ties the progress events to this download; the file is read only
                    // after its state is "completed", because before that it may be missing or cut
                    // short.
                    await browser.EventAsync(mark, "Browser.downloadProgress", e => e.GetProperty("params") is var p && p.GetProperty("guid").GetString() == guid && p.GetProperty("state").GetString() == "completed");

                    JsonElement run = JsonDocument.Parse(await File.ReadAllTextAsync(Path.Combine(folder, file))).RootElement;
                    Assert.Equal(players[i].Score, run.GetProperty("score").GetInt64());
                    // The same player's recording names its day on the daily board and has a null
                    // day on the all-time board, which shows that each link leads to its own
                    // board's run.
                    Assert.Equal(board.Contains("daily", StringComparison.Ordinal) ? FilledBoards.TodayText : null, run.GetProperty("daily").GetString());
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A PNG starts with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
    /// type. The width therefore starts at byte 16 and the height at byte 20, both big-endian; the
    /// array must hold at least 24 bytes.
    /// </summary>
    private static (uint Width, uint Height) PngSize(byte[] png) =>
        (BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(20)));
}

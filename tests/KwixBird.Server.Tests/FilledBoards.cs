using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;
using KwixBird.Game;
using KwixBird.Server.Store;
using KwixBird.Tests.Shared;
using Microsoft.Extensions.DependencyInjection;

namespace KwixBird.Server.Tests;

/// <summary>A player on the filled boards: the name the store holds and the score of both of the player's runs.</summary>
internal sealed record BoardPlayer(long Id, string Name, long Score);

/// <summary>
/// Boards filled through the real API: each player signs in, gets a name written into the store, and reports the
/// same score to the all-time board and to today's, a few minutes after the one before.
/// </summary>
internal static partial class FilledBoards
{
    public static readonly DateOnly Today = DateOnly.FromDateTime(TestServer.Start.UtcDateTime);

    public static readonly string TodayText = DailyChallenge.DayText(Today);

    /// <summary>Names a player could choose: markup, an entity, a quote, a long unbroken word, letters beyond ASCII.</summary>
    public static readonly (string Name, long Score)[] Players =
    [
        ("DankFrog420", 321), ("<script>alert(1)</script><b>Bold</b>", 250), ("Tom & \"Jerry\" 'the' <i>", 199),
        ("SupercalifragilisticexpialidociousFlapperLegendOfTheSkies9000", 150), ("Zoë Flügel", 120), ("SaltyNugget7", 64), ("RektPidgey", 12),
    ];

    public static async Task<List<BoardPlayer>> FillAsync(TestServer server, params (string Name, long Score)[] players)
    {
        var filled = new List<BoardPlayer>();
        foreach ((string name, long score) in players)
        {
            Player player = await server.SignInAsync("board-" + filled.Count);
            await RenameAsync(server, player.Id, name);
            (await server.ReportAsync(player, score)).EnsureSuccessStatusCode();
            var daily = new { replay = JsonDocument.Parse(Claims.OfDay(score, Today)).RootElement.Clone() };
            (await server.SendPlayedBackAsync(player, $"v1/daily/{TodayText}/scores", daily)).EnsureSuccessStatusCode();
            filled.Add(new BoardPlayer(player.Id, name, score));
            server.Clock.Advance(TimeSpan.FromMinutes(7));
        }
        return filled;
    }

    /// <summary>The rows of a page as it reads: rank, name (decoded), score, and the run's link with its file name, if any.</summary>
    public static List<(long Rank, string Name, long Score, string? Run, string? File)> Rows(string html) =>
        [.. RowPattern().Matches(html).Select(m => (long.Parse(m.Groups["rank"].Value, System.Globalization.CultureInfo.InvariantCulture), WebUtility.HtmlDecode(m.Groups["name"].Value),
            long.Parse(m.Groups["score"].Value, System.Globalization.CultureInfo.InvariantCulture),
            m.Groups["run"].Success ? WebUtility.HtmlDecode(m.Groups["run"].Value) : null, m.Groups["file"].Success ? m.Groups["file"].Value : null))];

    /// <summary>The targets of a page's links.</summary>
    public static List<string> Links(string html, string rel = "") =>
        [.. LinkPattern().Matches(html).Where(m => m.Groups["rel"].Value == rel).Select(m => WebUtility.HtmlDecode(m.Groups["href"].Value))];

    private static Task RenameAsync(TestServer server, long playerId, string name) =>
        server.Services.GetRequiredService<Database>().WriteAsync(async (connection, transaction) =>
            await connection.Execute(transaction, "UPDATE players SET display_name = @name WHERE id = @id", ("@name", name), ("@id", playerId)));

    [GeneratedRegex("""<tr><td class="rank">(?<rank>\d+)</td><td class="name"><bdi>(?<name>.*?)</bdi></td><td class="score">(?<score>\d+)</td>.*?(?:<a href="(?<run>[^"]*)" download="(?<file>[^"]*)">|not kept)""")]
    private static partial Regex RowPattern();

    [GeneratedRegex(""""<a (?:rel="(?<rel>[a-z]+)" )?href="(?<href>[^"]*)"""")]
    private static partial Regex LinkPattern();
}

/*
 * Checks over HTTP that a report of 100 percent unlocks an achievement for the player who sent it,
 * and that refused reports unlock nothing. Each test starts its own server, signs a player in,
 * posts reports and reads the achievement list back to see what was really kept. The repeat test
 * runs on each backend, the bad reports on Sqlite alone.
 */
using System.Text.Json;

namespace KwixBird.Server.Tests;

public class AchievementTests
{
    [SkippableTheory]
    [MemberData(nameof(Services.All), MemberType = typeof(Services))]
    public async Task Reporting_twice_succeeds_and_keeps_the_first_unlock_time(Backend backend)
    {
        await using TestServer server = await TestServer.StartAsync(backend);
        Player player = await server.SignInAsync("achiever");
        JsonElement first = await (await server.SendAsync(HttpMethod.Post, "v1/achievements/no_scope", player.AccessToken, new { percent = 100.0 })).JsonAsync();
        // Without this step both reports would carry the same time and the check on unlocked_at
        // would prove nothing. If the second report overwrote the first, the time would read 12:05
        // instead of 12:00.
        server.Clock.Advance(TimeSpan.FromMinutes(5));
        JsonElement second = await (await server.SendAsync(HttpMethod.Post, "v1/achievements/no_scope", player.AccessToken, new { percent = 100.0 })).JsonAsync();

        Assert.True(first.GetProperty("newly_unlocked").GetBoolean());
        Assert.False(second.GetProperty("newly_unlocked").GetBoolean());
        Assert.Equal("2026-06-01T12:00:00.000Z", second.GetProperty("unlocked_at").GetString());

        JsonElement list = await (await server.SendAsync(HttpMethod.Get, "v1/achievements", player.AccessToken)).JsonAsync();
        // The comparison is by position, so the list must hold all five achievements in this
        // order, the locked ones included.
        Assert.Equal(
            [("snipars", false), ("no_scope", true), ("highed", false), ("illuminati", false), ("hacker", false)],
            list.GetProperty("achievements").EnumerateArray().Select(a => (a.GetProperty("id").GetString(), a.GetProperty("unlocked").GetBoolean())));
        // A second player on the same server sees everything locked, which shows that unlocks
        // belong to a player and not to the server.
        Player other = await server.SignInAsync("someone-else");
        JsonElement theirs = await (await server.SendAsync(HttpMethod.Get, "v1/achievements", other.AccessToken)).JsonAsync();
        Assert.All(theirs.GetProperty("achievements").EnumerateArray(), a => Assert.False(a.GetProperty("unlocked").GetBoolean()));
    }

    /// <summary>
    /// The rows cover, in order, an unknown achievement, a percentage below 100, a percentage sent
    /// as text and a valid report without a token.
    /// </summary>
    [Theory]
    [InlineData("v1/achievements/sniper", """{"percent":100.0}""", true, 404)]
    [InlineData("v1/achievements/snipars", """{"percent":50.0}""", true, 400)]
    [InlineData("v1/achievements/snipars", """{"percent":"100"}""", true, 400)]
    [InlineData("v1/achievements/snipars", """{"percent":100.0}""", false, 401)]
    public async Task Bad_reports_get_a_problem_and_unlock_nothing(string path, string body, bool signedIn, int status)
    {
        await using TestServer server = await TestServer.StartAsync(Backend.Sqlite);
        Player player = await server.SignInAsync("achiever");
        // The body is sent as raw text so that a row can hold JSON of the wrong type, such as
        // "100" in quotes.
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json") };
        if (signedIn) request.Headers.Authorization = new("Bearer", player.AccessToken);
        await (await server.Http.SendAsync(request)).AssertProblemAsync(status);
        // Reads with the player's token even in the row that reported without one, so the list can
        // be checked in each case.
        JsonElement list = await (await server.SendAsync(HttpMethod.Get, "v1/achievements", player.AccessToken)).JsonAsync();
        Assert.All(list.GetProperty("achievements").EnumerateArray(), a => Assert.False(a.GetProperty("unlocked").GetBoolean()));
    }
}

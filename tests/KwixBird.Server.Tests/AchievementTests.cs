/*
 * Drives the achievement routes over HTTP and checks when an unlock happens, which time it keeps
 * and which reports are refused. Each test starts its own server, signs a player in, posts reports
 * and reads the list back, so the stored state is judged as well as the answer. One test runs on
 * the backends in Services.All and moves the server's clock by hand; the other sends bad reports
 * to SQLite alone.
 */
using System.Text.Json;

namespace KwixBird.Server.Tests;

public class AchievementTests
{
    /// <summary>
    /// The order of steps matters: a 100 percent report is held as pending while no confirmed score
    /// backs it, and the later score releases it without a second report.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Services.All), MemberType = typeof(Services))]
    public async Task A_report_before_a_confirmed_best_reaches_it_waits_for_one_and_a_second_report_keeps_the_first_unlock(Backend backend)
    {
        await using TestServer server = await TestServer.StartAsync(backend);
        Player player = await server.SignInAsync("achiever");
        using HttpResponseMessage early = await server.SendAsync(HttpMethod.Post, "v1/achievements/no_scope", player.AccessToken, new { percent = 100.0 });
        Assert.Equal(System.Net.HttpStatusCode.Accepted, early.StatusCode);
        JsonElement pending = await early.JsonAsync();
        Assert.True(pending.GetProperty("pending").GetBoolean());
        Assert.Equal(JsonValueKind.Null, pending.GetProperty("unlocked_at").ValueKind);
        Assert.Equal([false, false, false, false, false], await UnlockedAsync(server, player));

        server.Clock.Advance(TimeSpan.FromMinutes(1));
        (await server.ReportAsync(player, 400)).EnsureSuccessStatusCode();
        // The 400 score is enough for snipars too, as its claim below shows, yet it stays false
        // here because it has not been reported.
        Assert.Equal([false, true, false, false, false], await UnlockedAsync(server, player));
        server.Clock.Advance(TimeSpan.FromMinutes(5));
        JsonElement again = await (await server.SendAsync(HttpMethod.Post, "v1/achievements/no_scope", player.AccessToken, new { percent = 100.0 })).JsonAsync();
        Assert.False(again.GetProperty("newly_unlocked").GetBoolean());
        // The clock stands at 12:06 by now, so 12:01, the minute of the 400 score, shows that the
        // repeat kept the first unlock time.
        Assert.Equal("2026-06-01T12:01:00.000Z", again.GetProperty("unlocked_at").GetString());
        JsonElement reached = await (await server.SendAsync(HttpMethod.Post, "v1/achievements/snipars", player.AccessToken, new { percent = 100.0 })).JsonAsync();
        Assert.True(reached.GetProperty("newly_unlocked").GetBoolean());

        Player other = await server.SignInAsync("someone-else");
        Assert.Equal([false, false, false, false, false], await UnlockedAsync(server, other));
    }

    private static async Task<List<bool>> UnlockedAsync(TestServer server, Player player)
    {
        JsonElement list = await (await server.SendAsync(HttpMethod.Get, "v1/achievements", player.AccessToken)).JsonAsync();
        // The flags are returned by position, so the order of ids is pinned first; index 1 then
        // means no_scope.
        Assert.Equal(["snipars", "no_scope", "highed", "illuminati", "hacker"], list.GetProperty("achievements").EnumerateArray().Select(a => a.GetProperty("id").GetString()));
        return [.. list.GetProperty("achievements").EnumerateArray().Select(a => a.GetProperty("unlocked").GetBoolean())];
    }

    [Theory]
    [InlineData("v1/achievements/sniper", """{"percent":100.0}""", true, 404)]
    [InlineData("v1/achievements/snipars", """{"percent":50.0}""", true, 400)]
    [InlineData("v1/achievements/snipars", """{"percent":"100"}""", true, 400)]
    [InlineData("v1/achievements/snipars", """{"percent":100.0}""", false, 401)]
    public async Task Bad_reports_get_a_problem_and_unlock_nothing(string path, string body, bool signedIn, int status)
    {
        await using TestServer server = await TestServer.StartAsync(Backend.Sqlite);
        // Signed in even for the 401 case, since reading the list afterwards needs a token.
        Player player = await server.SignInAsync("achiever");
        // Built by hand so that a percent sent as a string goes out unchanged and the token can be
        // left off.
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json") };
        if (signedIn) request.Headers.Authorization = new("Bearer", player.AccessToken);
        await (await server.Http.SendAsync(request)).AssertProblemAsync(status);
        JsonElement list = await (await server.SendAsync(HttpMethod.Get, "v1/achievements", player.AccessToken)).JsonAsync();
        Assert.All(list.GetProperty("achievements").EnumerateArray(), a => Assert.False(a.GetProperty("unlocked").GetBoolean()));
    }
}

/*
 * Checks what an operator can do about a player, and that expired tokens are removed, against
 * running test servers. Bans are set and lifted over HTTP, while listing the top and removing a
 * score go through OperatorCommands, which is given the server's address and key and answers with
 * an exit code and printed text. Tests that depend on time advance the server's clock rather than
 * wait for it.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using KwixBird.Server.Operations;
using KwixBird.Server.Store;
using Microsoft.Extensions.DependencyInjection;

namespace KwixBird.Server.Tests;

public class ModerationTests
{
    [SkippableTheory]
    [MemberData(nameof(Services.All), MemberType = typeof(Services))]
    public async Task A_banned_device_loses_its_row_and_tokens_and_cannot_sign_in_until_unbanned(Backend backend)
    {
        await using TestServer server = await TestServer.StartAsync(backend);
        Player cheat = await server.SignInAsync("cheat-device"), honest = await server.SignInAsync("honest-device");
        (await server.ReportAsync(cheat, 30)).EnsureSuccessStatusCode();
        (await server.ReportAsync(honest, 20)).EnsureSuccessStatusCode();

        JsonElement banned = await (await server.OperatorAsync(HttpMethod.Post, "ops/devices/cheat-device/ban?reason=speed%20hack")).JsonAsync();
        Assert.Equal(cheat.Id, banned.GetProperty("player_id").GetInt64());

        JsonElement top = await (await server.Http.GetAsync("v1/leaderboards/highed_scores/top")).JsonAsync();
        // The banned player led with 30 against 20, so a board holding only the honest player
        // shows that the row was taken off.
        Assert.Equal([honest.Id], top.GetProperty("rows").EnumerateArray().Select(r => r.GetProperty("player_id").GetInt64()));
        await (await server.SendAsync(HttpMethod.Get, "v1/leaderboards/highed_scores/around-me", cheat.AccessToken)).AssertProblemAsync(401);
        await (await server.Http.PostAsJsonAsync("v1/auth/refresh", new { refresh_token = cheat.RefreshToken })).AssertProblemAsync(401);
        // The tokens above get 401 because they no longer count, while signing in with the device
        // gets 403 because the device itself is barred.
        await (await server.Http.PostAsJsonAsync("v1/auth/device", new { device_id = "cheat-device", device_secret = "a-long-device-secret-0001" })).AssertProblemAsync(403);
        (await server.SendAsync(HttpMethod.Get, "v1/leaderboards/highed_scores/around-me", honest.AccessToken)).EnsureSuccessStatusCode();

        Assert.Equal(HttpStatusCode.NoContent, (await server.OperatorAsync(HttpMethod.Delete, "ops/devices/cheat-device/ban")).StatusCode);
        // Lifting a ban that is no longer there is answered with 404, so a repeated call is told
        // apart from the first.
        await (await server.OperatorAsync(HttpMethod.Delete, "ops/devices/cheat-device/ban")).AssertProblemAsync(404);
        // The same id comes back, so a ban takes the row and tokens but leaves the device tied to
        // its player.
        Assert.Equal(cheat.Id, (await server.SignInAsync("cheat-device")).Id);
    }

    [SkippableTheory]
    [InlineData(Backend.Postgres)]
    [InlineData(Backend.PostgresAndRedis)]
    public async Task A_ban_taken_by_one_instance_holds_on_another_that_had_checked_the_token_within_its_check_time(Backend backend)
    {
        await using TestServer first = await TestServer.StartAsync(backend);
        // Both instances work on the same store, so the second can learn of the ban only from what
        // they share. Its request below, made before the ban, has it check the token while that is
        // still good.
        await using TestServer second = await first.SecondInstanceAsync();
        Player cheat = await first.SignInAsync("cheat-device");
        (await second.SendAsync(HttpMethod.Get, "v1/achievements", cheat.AccessToken)).EnsureSuccessStatusCode();

        (await first.OperatorAsync(HttpMethod.Post, "ops/devices/cheat-device/ban")).EnsureSuccessStatusCode();
        // Goes one second past the default check time, after which the second instance has to look
        // the token up again. This relies on it reading the same clock and on both servers using
        // the default setting.
        first.Clock.Advance(TimeSpan.FromSeconds(new ServerSettings().SharedTokenCheckSeconds + 1));

        await (await second.SendAsync(HttpMethod.Get, "v1/achievements", cheat.AccessToken)).AssertProblemAsync(401);
    }

    [SkippableTheory]
    [MemberData(nameof(Services.All), MemberType = typeof(Services))]
    public async Task The_commands_list_the_top_with_devices_and_take_a_row_off_the_board(Backend backend)
    {
        await using TestServer server = await TestServer.StartAsync(backend);
        Player first = await server.SignInAsync("first-device"), second = await server.SignInAsync("second-device");
        (await server.ReportAsync(first, 25)).EnsureSuccessStatusCode();
        (await server.ReportAsync(second, 10)).EnsureSuccessStatusCode();
        // These arguments end each command that should succeed: where the server is, and the
        // operator key under its configuration name.
        string[] reach = ["--server", server.Http.BaseAddress!.ToString(), "--KwixBird:OperatorKey", TestServer.OperatorKey];

        (int exit, string printed) = await RunAsync(["top", "5", .. reach]);
        Assert.Equal(0, exit);
        JsonElement[] rows = [.. JsonDocument.Parse(printed).RootElement.EnumerateArray()];
        // The order follows the scores, 25 before 10, and not merely the order of signing in.
        Assert.Equal(["first-device", "second-device"], rows.Select(r => r.GetProperty("device_id").GetString()));
        Assert.Equal([1L, 2L], rows.Select(r => r.GetProperty("rank").GetInt64()));

        Assert.Equal(0, (await RunAsync(["remove-score", first.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), .. reach])).Exit);
        // The row went with the first call, so the same command now has nothing to remove and
        // exits with 1.
        Assert.Equal(1, (await RunAsync(["remove-score", first.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), .. reach])).Exit);
        JsonElement top = await (await server.Http.GetAsync("v1/leaderboards/highed_scores/top")).JsonAsync();
        // The total has to fall along with the listed rows, and the remaining player moves up to
        // first place.
        Assert.Equal(1, top.GetProperty("total").GetInt64());
        Assert.Equal(second.Id, top.GetProperty("rows")[0].GetProperty("player_id").GetInt64());
        // A key the server turns down must show in the exit code, so that a calling script
        // notices.
        Assert.Equal(1, (await RunAsync(["top", "5", "--server", server.Http.BaseAddress!.ToString(), "--KwixBird:OperatorKey", "wrong"])).Exit);
    }

    [Fact]
    public async Task Expired_tokens_are_purged_on_schedule_and_live_ones_kept()
    {
        await using TestServer server = await TestServer.StartAsync(Backend.Sqlite);
        Database store = server.Services.GetRequiredService<Database>();
        Player old = await server.SignInAsync("old-device");
        server.Clock.Advance(TimeSpan.FromDays(29));
        Player recent = await server.SignInAsync("recent-device");
        // At this point the first sign-in is 31 days old and the second 2 days old. The expected
        // result is that both of the old player's tokens have expired, and the recent player's
        // access token too, which leaves one refresh token. Changing either token lifetime may
        // mean changing these steps.
        server.Clock.Advance(TimeSpan.FromDays(2));

        (string, long)[] expected = [("refresh_tokens", recent.Id)];
        List<(string, long)> left = [];
        // The purge runs in the background, so the test polls up to 100 times, 50 ms apart, or
        // about five seconds. The loop stops on the row count alone; the assertion after it checks
        // which row is left.
        for (int wait = 0; wait < 100; wait++)
        {
            left = await store.ReadAsync(c => c.Rows(null,
                "SELECT 'access_tokens', player_id FROM access_tokens UNION ALL SELECT 'refresh_tokens', player_id FROM refresh_tokens",
                r => (r.GetString(0), r.GetInt64(1))));
            if (left.Count == expected.Length) break;
            await Task.Delay(50);
        }
        Assert.Equal(expected, left);
        // If both devices shared one player, the id in the expected row would not show whose token
        // was kept.
        Assert.NotEqual(old.Id, recent.Id);
    }

    private static async Task<(int Exit, string Printed)> RunAsync(string[] args)
    {
        StringWriter output = new(), error = new();
        int exit = await OperatorCommands.RunAsync(args, output, error);
        // Errors are appended to the normal output, so the printed text parses as JSON only when
        // the command wrote nothing to the error writer.
        return (exit, output.ToString() + error);
    }
}

/*
 * Covers sign-in by device id and secret, the renewal of tokens, and what survives a restart. A
 * sign-in yields a short-lived access token for the API and a longer-lived refresh token that can
 * be traded once for a new pair. The tests move the server's clock by hand to let tokens expire,
 * and query the database directly where the HTTP answers can't show what was stored.
 */
using System.Data.Common;
using System.Net.Http.Json;
using System.Text.Json;
using KwixBird.Server.Store;
using Microsoft.Extensions.DependencyInjection;

namespace KwixBird.Server.Tests;

public class AuthTests
{
    /// <summary>
    /// SignInAsync has to send this same secret: the test below creates phone-1 with it and then
    /// signs in through that helper, and any other secret is refused with 401.
    /// </summary>
    private const string Secret = "a-long-device-secret-0001";

    [SkippableTheory]
    [MemberData(nameof(Services.All), MemberType = typeof(Services))]
    public async Task A_device_signs_in_to_the_same_player_and_only_with_its_secret(Backend backend)
    {
        await using TestServer server = await TestServer.StartAsync(backend);
        using HttpResponseMessage first = await server.Http.PostAsJsonAsync("v1/auth/device", new { device_id = "phone-1", device_secret = Secret });
        JsonElement created = await first.JsonAsync();
        // The request carries no name, so the server makes one up: letters followed by digits.
        Assert.Matches("^[A-Za-z]+[0-9]+$", created.GetProperty("display_name").GetString());
        Assert.Equal("Bearer", created.GetProperty("token_type").GetString());
        Assert.Equal(900, created.GetProperty("expires_in").GetInt64());

        Player again = await server.SignInAsync("phone-1");
        // The same id shows that the second sign-in found the existing player and did not create
        // another.
        Assert.Equal(created.GetProperty("player_id").GetInt64(), again.Id);
        await (await server.Http.PostAsJsonAsync("v1/auth/device", new { device_id = "phone-1", device_secret = "another-secret-0123456" })).AssertProblemAsync(401);

        // Only hashes are kept: no stored text holds the secret or a token.
        List<string> stored = await server.Services.GetRequiredService<Database>().ReadAsync(async c =>
        {
            var all = new List<string>();
            all.AddRange(await c.Rows(null, "SELECT secret_hash FROM players", r => r.GetString(0)));
            all.AddRange(await c.Rows(null, "SELECT token_hash FROM access_tokens", r => r.GetString(0)));
            all.AddRange(await c.Rows(null, "SELECT token_hash FROM refresh_tokens", r => r.GetString(0)));
            return all;
        });
        // One secret hash for the single player, plus two access and two refresh hashes from the
        // two successful sign-ins. The refused sign-in must leave no row, or the count would be
        // off.
        Assert.Equal(5, stored.Count);
        // The secret is looked for anywhere inside a stored text, while the tokens are compared as
        // a whole.
        Assert.DoesNotContain(stored, s => s.Contains(Secret, StringComparison.Ordinal) || s == again.AccessToken || s == again.RefreshToken);
    }

    [SkippableTheory]
    [MemberData(nameof(Services.All), MemberType = typeof(Services))]
    public async Task Refresh_tokens_rotate_and_expired_forged_or_replayed_tokens_are_refused(Backend backend)
    {
        await using TestServer server = await TestServer.StartAsync(backend);
        Player player = await server.SignInAsync("phone-2");

        // Access tokens last 900 seconds, which is 15 minutes, so 16 minutes is just past their
        // end. The refresh token must still work at that point.
        server.Clock.Advance(TimeSpan.FromMinutes(16));
        await (await server.SendAsync(HttpMethod.Get, "v1/achievements", player.AccessToken)).AssertProblemAsync(401);

        JsonElement renewed = await (await server.Http.PostAsJsonAsync("v1/auth/refresh", new { refresh_token = player.RefreshToken })).JsonAsync();
        Assert.Equal(player.Id, renewed.GetProperty("player_id").GetInt64());
        (await server.SendAsync(HttpMethod.Get, "v1/achievements", renewed.GetProperty("access_token").GetString())).EnsureSuccessStatusCode();

        // This token was traded in just above, so a second use is refused although it has not
        // expired.
        await (await server.Http.PostAsJsonAsync("v1/auth/refresh", new { refresh_token = player.RefreshToken })).AssertProblemAsync(401);
        await (await server.Http.PostAsJsonAsync("v1/auth/refresh", new { refresh_token = "forged-token" })).AssertProblemAsync(401);
        await (await server.SendAsync(HttpMethod.Get, "v1/achievements", "forged-token")).AssertProblemAsync(401);

        // The renewed refresh token has not been used yet, so its age is the only reason left for
        // the refusal.
        server.Clock.Advance(TimeSpan.FromDays(31));
        await (await server.Http.PostAsJsonAsync("v1/auth/refresh", new { refresh_token = renewed.GetProperty("refresh_token").GetString() })).AssertProblemAsync(401);
    }

    [SkippableTheory]
    [MemberData(nameof(Services.All), MemberType = typeof(Services))]
    public async Task A_restart_logs_nobody_out(Backend backend)
    {
        await using TestServer server = await TestServer.StartAsync(backend);
        Player player = await server.SignInAsync("phone-3");
        // Both tokens were issued before the restart and must work after it, so they can't live
        // only in the memory of the server process.
        await server.RestartAsync();
        (await server.SendAsync(HttpMethod.Get, "v1/achievements", player.AccessToken)).EnsureSuccessStatusCode();
        (await server.Http.PostAsJsonAsync("v1/auth/refresh", new { refresh_token = player.RefreshToken })).EnsureSuccessStatusCode();
    }

    /// <summary>
    /// The rows hold a secret that is too short, an id with a space, a missing secret, a null id,
    /// an array in place of an object, and JSON that breaks off.
    /// </summary>
    [SkippableTheory]
    [InlineData("""{"device_id":"d","device_secret":"short"}""", 400)]
    [InlineData("""{"device_id":"has space","device_secret":"a-long-device-secret-0001"}""", 400)]
    [InlineData("""{"device_id":"d"}""", 400)]
    [InlineData("""{"device_id":null,"device_secret":"a-long-device-secret-0001"}""", 400)]
    [InlineData("""[1,2]""", 400)]
    [InlineData("""{"device_id":"d",""", 400)]
    public async Task Bad_sign_in_bodies_get_a_problem_and_create_nobody(string body, int status)
    {
        await using TestServer server = await TestServer.StartAsync(Backend.Sqlite);
        await (await server.Http.PostAsync("v1/auth/device", new StringContent(body, System.Text.Encoding.UTF8, "application/json"))).AssertProblemAsync(status);
        // Refused for its content type, whatever the row's body is, so it gets 415 in each run.
        await (await server.Http.PostAsync("v1/auth/device", new FormUrlEncodedContent([new("device_id", "d")]))).AssertProblemAsync(415);
        // Counted after both refused requests, so one check covers the two of them.
        object? players = await server.Services.GetRequiredService<Database>().ReadAsync(c => c.Scalar(null, "SELECT COUNT(*) FROM players"));
        // The scalar arrives as a plain object. Converting it to long makes the comparison with 0L
        // independent of the integer type the database driver returns.
        Assert.Equal(0L, Convert.ToInt64(players, System.Globalization.CultureInfo.InvariantCulture));
    }
}

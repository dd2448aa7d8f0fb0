/*
 * Checks headers and logging that cut across the routes, using a fresh SQLite server per test. The
 * first test gathers answers from several routes and compares their caching and sniffing headers
 * in one loop. The second provokes 401 answers in three ways and looks for the bearer challenge,
 * and the third captures the server's log while an oversize body is refused.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace KwixBird.Server.Tests;

/// <summary>What every answer says about itself: sniffing, caching, the bearer challenge; and how refused bodies are logged.</summary>
public class AnswerHeaderTests
{
    [Fact]
    public async Task Token_answers_are_never_stored_personal_ones_never_shared_and_every_answer_forbids_sniffing()
    {
        await using TestServer server = await TestServer.StartAsync(Backend.Sqlite);
        // Registers the device that the sign-in request below repeats with the same id, and
        // supplies the refresh token and access token for the other cases.
        Player player = await server.SignInAsync("cached");
        (await server.ReportAsync(player, 5)).EnsureSuccessStatusCode();
        using HttpResponseMessage signIn = await server.Http.PostAsJsonAsync("v1/auth/device", new { device_id = "cached", device_secret = "a-long-device-secret-0001" });
        using HttpResponseMessage refresh = await server.Http.PostAsJsonAsync("v1/auth/refresh", new { refresh_token = player.RefreshToken });

        (HttpResponseMessage Answer, string? CacheControl)[] cases =
        [
            (signIn, "no-store"),
            (refresh, "no-store"),
            (await server.SendAsync(HttpMethod.Get, "v1/leaderboards/highed_scores/around-me", player.AccessToken), "private, no-store"),
            (await server.SendAsync(HttpMethod.Get, "v1/achievements", player.AccessToken), "private, no-store"),
            (await server.SendAsync(HttpMethod.Get, "v1/leaderboards/highed_scores/top", null), null),
            (await server.SendAsync(HttpMethod.Get, "v1/nowhere", null), null),
        ];
        foreach ((HttpResponseMessage answer, string? cacheControl) in cases)
        {
            string route = answer.RequestMessage!.RequestUri!.AbsolutePath;
            // 404 passes as well because v1/nowhere matches no route and must still carry the
            // sniffing header; the path is the failure message.
            Assert.True(answer.StatusCode is System.Net.HttpStatusCode.OK or System.Net.HttpStatusCode.NotFound, route);
            // NonValidated yields the header text as it was sent, whereas the typed header may
            // reorder its directives. A null expectation means that the header must be absent.
            Assert.Equal(cacheControl, answer.Headers.NonValidated.TryGetValues("Cache-Control", out HeaderStringValues sent) ? sent.ToString() : null);
            Assert.Equal(["nosniff"], answer.Headers.GetValues("X-Content-Type-Options"));
            answer.Dispose();
        }
    }

    [Fact]
    public async Task A_request_without_a_valid_token_is_challenged_for_a_bearer_token()
    {
        await using TestServer server = await TestServer.StartAsync(Backend.Sqlite);
        foreach (string? token in new[] { null, "not-a-token" })
        {
            using HttpResponseMessage refused = await server.SendAsync(HttpMethod.Get, "v1/achievements", token);
            await refused.AssertProblemAsync(401);
            // Single also fails when the answer carries more than one challenge.
            Assert.Equal("Bearer", refused.Headers.WwwAuthenticate.Single().Scheme);
        }
        // Claims device id x first, so the next request fails for its different secret; the
        // sign-in route must send the same challenge as a protected one.
        await server.SignInAsync("x");
        using HttpResponseMessage again = await server.Http.PostAsJsonAsync("v1/auth/device", new { device_id = "x", device_secret = "another-device-secret-02" });
        await again.AssertProblemAsync(401);
        Assert.Equal("Bearer", again.Headers.WwwAuthenticate.Single().Scheme);
    }

    [Fact]
    public async Task An_oversize_body_is_one_warning_line_and_no_error()
    {
        // Created outside the server and registered as a logger provider, so the test can read the
        // lines the server writes.
        var log = new LogCapture();
        await using TestServer server = await TestServer.StartAsync(Backend.Sqlite, services => services.AddSingleton<ILoggerProvider>(log));
        // The body is valid JSON with a sound id and secret, padded by 20,000 characters, which
        // leaves size as the reason for refusal.
        string huge = """{"device_id":"d","device_secret":"a-long-device-secret-0001","pad":""" + "\"" + new string('x', 20_000) + "\"}";
        await (await server.Http.PostAsync("v1/auth/device", new StringContent(huge, Encoding.UTF8, "application/json"))).AssertProblemAsync(413);

        Assert.DoesNotContain(log.Lines, e => e.Level >= LogLevel.Error);
        (_, _, string text, bool withException) = Assert.Single(log.Lines, e => e.Level == LogLevel.Warning);
        // The single warning has to name the route and the status, enough to trace the refusal
        // without an attached exception.
        Assert.Contains("/v1/auth/device", text, StringComparison.Ordinal);
        Assert.Contains("413", text, StringComparison.Ordinal);
        Assert.False(withException);
    }
}

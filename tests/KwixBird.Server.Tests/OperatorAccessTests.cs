/*
 * Checks who can reach the operator endpoints and what the metrics endpoint reports. The same
 * paths are requested without a key, with a wrong one, and with the right one sent in two ways.
 * Servers started with a changed setting then show the endpoints closed, or absent from the port
 * players use. The metrics test first signs in and reports scores, because it looks for the
 * counters those requests leave behind.
 */
using System.Net;
using System.Net.Http.Headers;
using KwixBird.Server.Operations;

namespace KwixBird.Server.Tests;

public class OperatorAccessTests
{
    /// <summary>
    /// The paths share no common prefix, so the key has to be enforced on each of these routes and
    /// not just under ops.
    /// </summary>
    public static TheoryData<string> OperatorPaths => ["metrics", "v1/ads/counts", "v1/analytics/counts?day=2026-06-01", "ops/leaderboards/highed_scores/top"];

    [Theory]
    [MemberData(nameof(OperatorPaths))]
    public async Task Operator_endpoints_answer_only_the_operator_key(string path)
    {
        await using TestServer server = await TestServer.StartAsync(Backend.Sqlite);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Http.GetAsync(path)).StatusCode);
        // One extra character after the right key must fail, so matching only the beginning is not
        // enough.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(server, path, r => r.Headers.Add(OperatorAccess.Header, TestServer.OperatorKey + "x"))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Send(server, path, r => r.Headers.Add(OperatorAccess.Header, TestServer.OperatorKey))).StatusCode);
        // What Prometheus sends when given the key as its credentials.
        Assert.Equal(HttpStatusCode.OK, (await Send(server, path, r => r.Headers.Authorization = new AuthenticationHeaderValue("Bearer", TestServer.OperatorKey))).StatusCode);
    }

    [Fact]
    public async Task Without_a_configured_key_operator_endpoints_are_shut_and_with_an_operator_port_they_are_not_on_the_players_port()
    {
        await using TestServer keyless = await TestServer.StartAsync(Backend.Sqlite, "OperatorKey=");
        // With no key configured, even a request that carries one gets 403 and not 401, since no
        // key could open the endpoint.
        await (await keyless.OperatorAsync(HttpMethod.Get, "v1/ads/counts")).AssertProblemAsync(403);

        await using TestServer ported = await TestServer.StartAsync(Backend.Sqlite, "OperatorPort=1");
        // The test client does not talk to port 1, so the path looks as if it did not exist, while
        // the player route below still answers.
        await (await ported.OperatorAsync(HttpMethod.Get, "metrics")).AssertProblemAsync(404);
        Assert.Equal(HttpStatusCode.OK, (await ported.Http.GetAsync("v1/leaderboards/highed_scores/top")).StatusCode);
    }

    [Fact]
    public async Task Metrics_carry_requests_per_route_and_the_games_own_counters()
    {
        await using TestServer server = await TestServer.StartAsync(Backend.Sqlite);
        Player player = await server.SignInAsync("metered");
        (await server.ReportAsync(player, 5)).EnsureSuccessStatusCode();
        (await server.ReportAsync(player, 3)).EnsureSuccessStatusCode();

        string metrics = await (await server.OperatorAsync(HttpMethod.Get, "metrics")).Content.ReadAsStringAsync();
        // The label holds the route's template and not the requested path, so the number of series
        // does not grow with the values in it.
        Assert.Contains("http_route=\"/v1/leaderboards/{leaderboard}/scores\"", metrics, StringComparison.Ordinal);
        Assert.Contains("kwixbird_score_reports_total{otel_scope_name=\"KwixBird.Server\",outcome=\"queued\"}", metrics, StringComparison.Ordinal);
        // The two reports give the two outcomes: 5 is queued as a new best, and 3 does not beat
        // it, so the best is kept.
        Assert.Contains("kwixbird_score_reports_total{otel_scope_name=\"KwixBird.Server\",outcome=\"kept\"}", metrics, StringComparison.Ordinal);
        Assert.Contains("kwixbird_runs_played_back_total{otel_scope_name=\"KwixBird.Server\",matches=\"true\"}", metrics, StringComparison.Ordinal);
        Assert.Contains("kwixbird_store_duration_seconds_bucket", metrics, StringComparison.Ordinal);
        Assert.Contains("kwixbird_ranks_duration_seconds_bucket", metrics, StringComparison.Ordinal);
        Assert.Contains("dotnet_gc_", metrics, StringComparison.Ordinal);
        // Metrics are read by other systems, so a player's token must not turn up in a label.
        Assert.DoesNotContain(player.AccessToken, metrics, StringComparison.Ordinal);
    }

    private static Task<HttpResponseMessage> Send(TestServer server, string path, Action<HttpRequestMessage> sign)
    {
        // An HttpRequestMessage can be sent only once, so each call builds its own and lets the
        // caller add the credentials.
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        sign(request);
        return server.Http.SendAsync(request);
    }
}

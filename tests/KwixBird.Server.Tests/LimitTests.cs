/*
 * Checks what callers get when they exceed the server's limits on requests per player, requests
 * per address and body size. The request limits are set to a few permits per minute, so that a
 * handful of calls crosses them, and refusals must be 429 or 413. SharedLimitOutageTests runs two
 * instances on one Redis and withdraws its key rights for a while, which makes each instance count
 * by itself; it must restore those rights, as they apply to the whole Redis server.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using KwixBird.Server.Http;
using StackExchange.Redis;

namespace KwixBird.Server.Tests;

public class LimitTests
{
    [Fact]
    public async Task A_player_over_the_limit_gets_429_with_Retry_After_and_others_go_on()
    {
        await using TestServer server = await TestServer.StartAsync(Backend.Sqlite, "PlayerPermitsPerMinute=3");
        Player busy = await server.SignInAsync("busy"), calm = await server.SignInAsync("calm");
        // Uses up the three permits exactly, so the next request is the first to be refused.
        for (int i = 0; i < 3; i++) (await server.SendAsync(HttpMethod.Get, "v1/achievements", busy.AccessToken)).EnsureSuccessStatusCode();

        using HttpResponseMessage refused = await server.SendAsync(HttpMethod.Get, "v1/achievements", busy.AccessToken);
        await refused.AssertProblemAsync(429);
        Assert.InRange(refused.Headers.RetryAfter!.Delta!.Value.TotalSeconds, 1, 60);
        (await server.SendAsync(HttpMethod.Get, "v1/achievements", calm.AccessToken)).EnsureSuccessStatusCode();
    }

    [SkippableTheory]
    [InlineData(Backend.Postgres, 8)]
    [InlineData(Backend.PostgresAndRedis, 4)]
    public async Task Two_instances_share_a_players_limit_through_Redis_and_count_their_own_without_it(Backend backend, int answered)
    {
        await using TestServer first = await TestServer.StartAsync(backend, "PlayerPermitsPerMinute=4");
        await using TestServer second = await first.SecondInstanceAsync();
        Player player = await first.SignInAsync("roaming");
        int ok = 0;
        // Eight requests alternate, four to each instance. Without Redis each instance counts four
        // against its own limit of 4, and all 8 are answered; with Redis they share one count, and
        // 4 are.
        for (int i = 0; i < 8; i++)
        {
            TestServer instance = i % 2 == 0 ? first : second;
            using HttpResponseMessage answer = await instance.SendAsync(HttpMethod.Get, "v1/achievements", player.AccessToken);
            // A failure other than 429 fails the test here instead of just lowering the count.
            if (answer.IsSuccessStatusCode) ok++;
            else await answer.AssertProblemAsync(429);
        }
        Assert.Equal(answered, ok);
    }

    [Fact]
    public async Task An_address_over_the_limit_gets_429()
    {
        await using TestServer server = await TestServer.StartAsync(Backend.Sqlite, "AddressPermitsPerMinute=4");
        // The requests run side by side, so which of them are refused is open. Only the totals are
        // compared: 6 requests less 4 permits leave 2 refusals.
        HttpStatusCode[] codes = await Task.WhenAll(Enumerable.Range(0, 6).Select(async _ => (await server.Http.GetAsync("v1/leaderboards/highed_scores/top")).StatusCode));
        Assert.Equal(4, codes.Count(c => c == HttpStatusCode.OK));
        Assert.Equal(2, codes.Count(c => c == HttpStatusCode.TooManyRequests));
    }

    [Fact]
    public async Task A_huge_body_is_refused_and_the_server_keeps_serving()
    {
        await using TestServer server = await TestServer.StartAsync(Backend.Sqlite);
        string huge = "regId=" + new string('a', 20_000);
        await (await server.Http.PostAsync("cloud/register_gcm.php", new StringContent(huge, Encoding.ASCII, "application/x-www-form-urlencoded"))).AssertProblemAsync(413);
        string hugeJson = """{"device_id":"d","device_secret":"a-long-device-secret-0001","pad":""" + "\"" + new string('x', 20_000) + "\"}";
        await (await server.Http.PostAsync("v1/auth/device", new StringContent(hugeJson, Encoding.UTF8, "application/json"))).AssertProblemAsync(413);
        string hugeBatch = """{"events":[{"id":"z","name":"S","key":"k","value":"v","time":"2026-06-01T12:00:00Z","engine":false,"pad":""" + "\"" + new string('x', 300_000) + "\"}]}";
        await (await server.Http.PostAsync("v1/analytics/events", new StringContent(hugeBatch, Encoding.UTF8, "application/json"))).AssertProblemAsync(413);

        Player player = await server.SignInAsync("long-runner");
        // Each repeated input is 39 characters long, so 2000 of them add 78,000. The trailing
        // comma joins them to the inputs already in the recording, which keeps the JSON valid.
        string longRun = Recordings.Claiming(90).GetRawText().Replace("\"inputs\":[", "\"inputs\":[" + string.Concat(Enumerable.Repeat("{\"frame\":1,\"inputs\":1,\"x\":0.5,\"y\":0.5},", 2000)), StringComparison.Ordinal);
        // Fails if the text to replace was not found and the recording stayed short.
        Assert.True(longRun.Length > 20_000);
        // The score route accepts a body far longer than the ones refused above.
        Assert.Equal(HttpStatusCode.Accepted, (await server.SendAsync(HttpMethod.Post, "v1/leaderboards/highed_scores/scores", player.AccessToken,
            new { score = 90, replay = JsonDocument.Parse(longRun).RootElement })).StatusCode);
        (await server.Http.PostAsync("cloud/register_gcm.php", new FormUrlEncodedContent([new("regId", "still-here")]))).EnsureSuccessStatusCode();
        // The same device and secret as in the refused body, now without the padding.
        Assert.Equal(HttpStatusCode.OK, (await server.Http.PostAsJsonAsync("v1/auth/device", new { device_id = "d", device_secret = "a-long-device-secret-0001" })).StatusCode);
    }
}

/// <summary>The shared limits when Redis cannot count them.</summary>
[Collection(nameof(RedisOutage))]
public class SharedLimitOutageTests
{
    [SkippableFact]
    public async Task While_Redis_cannot_count_each_instance_counts_its_own_limits_and_shares_them_again_once_it_can()
    {
        await using TestServer first = await TestServer.StartAsync(Backend.PostgresAndRedis, "PlayerPermitsPerMinute=3");
        await using TestServer second = await first.SecondInstanceAsync();
        ConfigurationOptions admin = ConfigurationOptions.Parse(Services.Redis!);
        // StackExchange.Redis holds back administrative commands unless this is set.
        admin.AllowAdmin = true;
        await using ConnectionMultiplexer redis = await ConnectionMultiplexer.ConnectAsync(admin);
        IServer redisServer = redis.GetServers()[0];
        // Both sign in while Redis still works. The second player makes no requests during the
        // outage, so the last check starts from an unused limit.
        Player alone = await first.SignInAsync("alone"), shared = await first.SignInAsync("shared");
        try
        {
            // Only the rank keys: the limits' scripts are refused.
            await redisServer.ExecuteAsync("ACL", "SETUSER", "default", "resetkeys", "~*ranks:*");
            // The first instance counts three by itself and refuses the fourth.
            Assert.Equal(new[] { 200, 200, 200, 429 }, await AchievementsAsync([first, first, first, first], alone));
            // The second instance has its own count for this player, so it still answers.
            Assert.Equal(new[] { 200 }, await AchievementsAsync([second], alone));
            string metrics = await (await first.OperatorAsync(HttpMethod.Get, "metrics")).Content.ReadAsStringAsync();
            // The counter's line must be there and must not end in zero, which shows that the
            // outage was noticed and counted.
            Assert.Contains(metrics.Split('\n'), line => line.StartsWith("kwixbird_rate_limits_unshared_total", StringComparison.Ordinal) && !line.EndsWith(" 0", StringComparison.Ordinal));
        }
        finally
        {
            // The rights are state of the Redis server and outlast this test, so they are given
            // back even when an assertion fails.
            await redisServer.ExecuteAsync("ACL", "SETUSER", "default", "resetkeys", "~*");
        }
        // Moves the clock one second past the time for which an instance keeps to its own counts.
        first.Clock.Advance(SharedLimitOutage.OwnWindowsFor + TimeSpan.FromSeconds(1));
        // Alternating calls tell the two ways of counting apart: separate counts would see two
        // requests each and answer all four, while a shared count of 3 refuses the fourth.
        Assert.Equal(new[] { 200, 200, 200, 429 }, await AchievementsAsync([first, second, first, second], shared));
    }

    private static async Task<int[]> AchievementsAsync(TestServer[] instances, Player player)
    {
        var codes = new List<int>();
        // One request after another, since the expected codes depend on the order.
        foreach (TestServer instance in instances)
        {
            using HttpResponseMessage answer = await instance.SendAsync(HttpMethod.Get, "v1/achievements", player.AccessToken);
            codes.Add((int)answer.StatusCode);
        }
        return [.. codes];
    }
}

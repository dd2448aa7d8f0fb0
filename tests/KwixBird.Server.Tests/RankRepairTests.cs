/*
 * Scores are reported while Redis refuses rank writes, and the leaderboard is then expected to
 * catch up with the store once writes are allowed again. The refusal is made by narrowing the key
 * rights of the Redis default user, so the server can still read the index and commit to its
 * store. The first half restores the rights under a running server, the second only after a
 * restart. Both halves then poll the top page until its rows match.
 */
using System.Text.Json;
using StackExchange.Redis;

namespace KwixBird.Server.Tests;

/// <summary>
/// The ACL change hits the default user of the whole Redis server, so tests of other collections
/// must not run beside this one.
/// </summary>
[CollectionDefinition(nameof(RedisOutage), DisableParallelization = true)]
public sealed class RedisOutage
{
}

/// <summary>The rank index against the store of record when Redis refuses the rank update after the store's commit.</summary>
[Collection(nameof(RedisOutage))]
public class RankRepairTests
{
    [SkippableFact]
    public async Task A_best_that_Redis_refused_after_the_commit_is_ranked_once_Redis_takes_updates_again_and_at_the_next_start()
    {
        await using TestServer server = await TestServer.StartAsync(Backend.PostgresAndRedis);
        ConfigurationOptions admin = ConfigurationOptions.Parse(Services.Redis!);
        admin.AllowAdmin = true;
        await using ConnectionMultiplexer redis = await ConnectionMultiplexer.ConnectAsync(admin);
        IServer redisServer = redis.GetServers()[0];
        Player first = await server.SignInAsync("first"), second = await server.SignInAsync("second");
        (await server.ReportAsync(first, 10)).EnsureSuccessStatusCode();
        (await server.ReportAsync(second, 20)).EnsureSuccessStatusCode();

        try
        {
            await RefuseRankUpdatesAsync(redisServer, true);
            (await server.ReportAsync(first, 30)).EnsureSuccessStatusCode();
            // The report of 30 succeeded, yet the page still shows first with 10: it follows the
            // index, not the newer best.
            Assert.Equal([(second.Id, 20L), (first.Id, 10L)], await TopAsync(server));
            await RefuseRankUpdatesAsync(redisServer, false);
            await WaitForTopAsync(server, [(first.Id, 30L), (second.Id, 20L)]);

            await RefuseRankUpdatesAsync(redisServer, true);
            server.Clock.Advance(TimeSpan.FromMinutes(1));
            (await server.ReportAsync(second, 40)).EnsureSuccessStatusCode();
            // Restarting while writes are still refused leaves the 40 out of the index, so only
            // the new instance can bring it in.
            await server.RestartAsync();
            await RefuseRankUpdatesAsync(redisServer, false);
            await WaitForTopAsync(server, [(second.Id, 40L), (first.Id, 30L)]);
        }
        finally
        {
            // Runs after a failed assertion too; otherwise later users of this Redis would stay
            // locked out of writing.
            await RefuseRankUpdatesAsync(redisServer, false);
        }
    }

    /// <summary>Lets the server's Redis user write only the rate limits' keys (no rank update goes through), or everything again; reads go on.</summary>
    private static Task RefuseRankUpdatesAsync(IServer redis, bool refuse) =>
        refuse ? redis.ExecuteAsync("ACL", "SETUSER", "default", "resetkeys", "%R~*", "~*limits:*") : redis.ExecuteAsync("ACL", "SETUSER", "default", "resetkeys", "~*");

    private static async Task<List<(long Player, long Score)>> TopAsync(TestServer server)
    {
        JsonElement page = await (await server.SendAsync(HttpMethod.Get, "v1/leaderboards/highed_scores/top", null)).JsonAsync();
        return [.. page.GetProperty("rows").EnumerateArray().Select(r => (r.GetProperty("player_id").GetInt64(), r.GetProperty("score").GetInt64()))];
    }

    /// <summary>The repair runs in the background with its own retries; it gets ten seconds to catch up.</summary>
    private static async Task WaitForTopAsync(TestServer server, List<(long, long)> expected)
    {
        // Real time, because the server's fake clock stands still unless a test advances it.
        DateTime until = DateTime.UtcNow.AddSeconds(10);
        List<(long, long)> top;
        // The page is read before the deadline is checked, so the assertion below always has a
        // page to compare.
        while (!(top = await TopAsync(server)).SequenceEqual(expected) && DateTime.UtcNow < until)
        {
            await Task.Delay(50);
        }
        Assert.Equal(expected, top);
    }
}

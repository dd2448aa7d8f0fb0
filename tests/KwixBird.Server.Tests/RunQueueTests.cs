/*
 * Reports are posted to servers whose playback is replaced by a test confirmer, to check how
 * waiting runs are shared, limited and drained. One test spreads runs over two instances and
 * counts playbacks in a confirmer common to both. The other fills a queue of two behind a gate,
 * checks the 429 answers across a restart and a second instance, then opens the gate and waits for
 * the queue to empty.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using KwixBird.Game;
using KwixBird.Server.Daily;
using KwixBird.Server.Runs;
using KwixBird.Tests.Shared;
using Microsoft.Extensions.DependencyInjection;

namespace KwixBird.Server.Tests;

/// <summary>The queue of runs waiting for their playback, across instances and under load.</summary>
public class RunQueueTests
{
    [SkippableFact]
    public async Task Two_instances_on_one_store_share_the_queue_and_every_run_is_played_back_once()
    {
        var confirmer = new CountingConfirmer();
        // The second instance reuses this launch, so both register the same confirmer object and
        // its counts cover the playbacks of both servers.
        await using TestServer first = await TestServer.StartAsync(Backend.PostgresAndRedis, services => services.AddSingleton<IReplayConfirmer>(confirmer), "ConfirmWorkers=3");
        await using TestServer second = await first.SecondInstanceAsync();
        TestServer[] instances = [first, second];
        var players = new List<Player>();
        for (int i = 0; i < 8; i++) players.Add(await first.SignInAsync($"p{i}"));

        var sent = new List<(Player Player, HttpResponseMessage Answer)>();
        for (int run = 0; run < 5; run++)
        {
            for (int i = 0; i < players.Count; i++)
            {
                // The last digit marks the player, which CountingConfirmer relies on: p2 in run 3
                // reports 33, and 33 % 10 = 3. This holds for at most nine players.
                long score = (10 * run) + i + 1;
                // The instance alternates with the run, so one player's successive runs arrive at
                // different servers: p0 goes to first, second, first, second, first.
                HttpResponseMessage answer = await instances[(run + i) % 2].SendAsync(HttpMethod.Post, "v1/leaderboards/highed_scores/scores", players[i].AccessToken,
                    new { score, replay = Recordings.Claiming(score) });
                Assert.Equal(HttpStatusCode.Accepted, answer.StatusCode);
                sent.Add((players[i], answer));
            }
        }
        foreach ((Player player, HttpResponseMessage answer) in sent)
        {
            // Half of these runs were accepted by the second instance, yet the first is asked
            // about them, so their status has to be shared.
            Assert.Equal("confirmed", (await first.WaitForRunAsync(player, answer)).GetProperty("status").GetString());
        }

        // Five runs of eight players give 40 recordings with different scores, hence 40 different
        // keys.
        Assert.Equal(sent.Count, confirmer.Plays.Count);
        Assert.All(confirmer.Plays.Values, plays => Assert.Equal(1, plays));
        // Two runs of one player in play together, on either instance, would make this 2.
        Assert.Equal(1, confirmer.MostOfOnePlayerAtOnce);
        JsonElement top = await (await second.SendAsync(HttpMethod.Get, "v1/leaderboards/highed_scores/top", null)).JsonAsync();
        // The best scores all come from the last run, 41 for p0 up to 48 for p7, so the page
        // descends from 48 to 41.
        Assert.Equal(Enumerable.Range(0, 8).Select(i => 48L - i), top.GetProperty("rows").EnumerateArray().Select(r => r.GetProperty("score").GetInt64()));
    }

    public static TheoryData<Backend> Stores => [Backend.Sqlite, Backend.Postgres];

    [SkippableTheory]
    [MemberData(nameof(Stores))]
    public async Task A_full_queue_answers_429_with_Retry_After_across_restarts_and_instances_and_takes_runs_again_once_it_drains(Backend backend)
    {
        var gate = new GatedConfirmer();
        // One worker and room for two: the third report must find the queue full, so a run already
        // handed to the worker still counts towards the depth.
        await using TestServer server = await TestServer.StartAsync(backend, services => services.AddSingleton<IReplayConfirmer>(gate), "ConfirmQueueCapacity=2", "ConfirmWorkers=1");
        Player player = await server.SignInAsync("busy"), other = await server.SignInAsync("other"), third = await server.SignInAsync("third");
        using HttpResponseMessage one = await server.SendAsync(HttpMethod.Post, "v1/leaderboards/highed_scores/scores", player.AccessToken, new { score = 5, replay = Recordings.Claiming(5) });
        using HttpResponseMessage two = await server.SendAsync(HttpMethod.Post, "v1/leaderboards/highed_scores/scores", other.AccessToken, new { score = 6, replay = Recordings.Claiming(6) });
        using HttpResponseMessage full = await server.SendAsync(HttpMethod.Post, "v1/leaderboards/highed_scores/scores", third.AccessToken, new { score = 7, replay = Recordings.Claiming(7) });

        await full.AssertProblemAsync(429);
        Assert.Equal(TimeSpan.FromSeconds(RunSubmissions.FullQueueRetrySeconds), full.Headers.RetryAfter!.Delta);
        // The queue's depth is the store's, not the instance's: a restarted instance and another beside it count the same runs.
        await server.RestartAsync();
        await (await server.SendAsync(HttpMethod.Post, "v1/leaderboards/highed_scores/scores", third.AccessToken, new { score = 7, replay = Recordings.Claiming(7) })).AssertProblemAsync(429);
        // The second instance is tried on Postgres only.
        if (backend != Backend.Sqlite)
        {
            await using TestServer beside = await server.SecondInstanceAsync();
            await (await beside.SendAsync(HttpMethod.Post, "v1/leaderboards/highed_scores/scores", third.AccessToken, new { score = 7, replay = Recordings.Claiming(7) })).AssertProblemAsync(429);
        }
        // Opened only after the last 429 check, since a drained run would make room and let that
        // report in.
        gate.Open();
        // This answer predates the restart, so its run must have survived in the store and been
        // played by the new instance.
        Assert.Equal("confirmed", (await server.WaitForRunAsync(player, one)).GetProperty("status").GetString());
        Assert.Equal("confirmed", (await server.WaitForRunAsync(other, two)).GetProperty("status").GetString());
        Assert.Equal(0, await server.Services.GetRequiredService<RunQueue>().WaitingCountAsync());
        (await server.ReportAsync(third, 7)).EnsureSuccessStatusCode();
    }

    /// <summary>Counts the playbacks of each run and how many of one player's runs were ever played back at once.</summary>
    private sealed class CountingConfirmer : IReplayConfirmer
    {
        private readonly ClaimTrustingConfirmer _trusting = new();
        /// <summary>
        /// Runs now in play, keyed by the player digit of their score.
        /// </summary>
        private readonly ConcurrentDictionary<int, int> _inPlay = new();

        /// <summary>
        /// Keyed by the recording's text, so a second playback of the same run raises its count to
        /// 2.
        /// </summary>
        public ConcurrentDictionary<string, int> Plays { get; } = new();

        public int MostOfOnePlayerAtOnce { get; private set; }

        public async Task<ReplayVerdict> ConfirmAsync(string recording, CancellationToken cancel)
        {
            Plays.AddOrUpdate(recording, 1, (_, n) => n + 1);
            int player = JsonDocument.Parse(recording).RootElement.GetProperty("score").GetInt32() % 10;
            int atOnce = _inPlay.AddOrUpdate(player, 1, (_, n) => n + 1);
            MostOfOnePlayerAtOnce = Math.Max(MostOfOnePlayerAtOnce, atOnce);
            // Keeps the run in play for a moment, so that an overlapping run of the same player
            // would be noticed.
            await Task.Delay(15, cancel);
            _inPlay.AddOrUpdate(player, 0, (_, n) => n - 1);
            return await _trusting.ConfirmAsync(recording, cancel);
        }
    }
}

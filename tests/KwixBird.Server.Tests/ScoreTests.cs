/*
 * Score reports and leaderboard reads are exercised over HTTP, mostly on each backend that
 * Services.All lists. The tests cover keeping a best and breaking ties, refusing reports whose
 * recording does not back them, and the rows around a player. One Postgres test holds a player's
 * row from its own connection to make a report wait. Most tests report through TestServer, which
 * sits out a queued playback, and then compare the ranks, players and scores on the page.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using KwixBird.Game;
using Npgsql;

namespace KwixBird.Server.Tests;

public class ScoreTests
{
    private const string Board = "v1/leaderboards/highed_scores";

    [SkippableTheory]
    [MemberData(nameof(Services.All), MemberType = typeof(Services))]
    public async Task Best_is_kept_and_ties_go_to_the_earlier_achiever(Backend backend)
    {
        await using TestServer server = await TestServer.StartAsync(backend);
        Player early = await server.SignInAsync("early"), late = await server.SignInAsync("late"), top = await server.SignInAsync("top");
        server.Clock.Advance(TimeSpan.FromSeconds(10));
        (await server.ReportAsync(early, 100)).EnsureSuccessStatusCode();
        // One second separates the two scores of 100, which is what decides the tie. The 101 comes
        // last, so arrival order alone cannot explain its first place.
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        (await server.ReportAsync(late, 100)).EnsureSuccessStatusCode();
        (await server.ReportAsync(top, 101)).EnsureSuccessStatusCode();

        server.Clock.Advance(TimeSpan.FromSeconds(10));
        JsonElement lower = await (await server.ReportAsync(early, 40)).JsonAsync();
        Assert.Equal(100, lower.GetProperty("best").GetInt64());
        Assert.False(lower.GetProperty("improved").GetBoolean());
        // Equalling one's own best is no improvement.
        JsonElement same = await (await server.ReportAsync(late, 100)).JsonAsync();
        Assert.False(same.GetProperty("improved").GetBoolean());

        // Tied players get ranks 2 and 3, not a shared one.
        Assert.Equal([(1L, top.Id, 101L), (2, early.Id, 100), (3, late.Id, 100)], await TopAsync(server, 0, 10));
        // Ranks count from the top of the board, not of the page: offset 1 starts at rank 2.
        Assert.Equal([(2L, early.Id, 100L)], await TopAsync(server, 1, 1));
    }

    [SkippableFact]
    public async Task A_report_that_waits_for_another_of_the_same_player_is_judged_when_its_turn_comes()
    {
        await using TestServer server = await TestServer.StartAsync(Backend.Postgres);
        Player player = await server.SignInAsync("racer");
        (await server.ReportAsync(player, 5)).EnsureSuccessStatusCode();
        server.Clock.Advance(TimeSpan.FromSeconds(10));

        // Another report of the player holds the row while this one arrives, and commits a moment later.
        string store = server.Args.Single(a => a.StartsWith("--ConnectionStrings:Postgres=", StringComparison.Ordinal)).Split('=', 2)[1];
        await using var other = new NpgsqlConnection(store);
        await other.OpenAsync();
        await using NpgsqlTransaction holding = await other.BeginTransactionAsync();
        // FOR UPDATE locks the player's row until the transaction ends, so the server's work on
        // that row has to wait.
        await using (var hold = new NpgsqlCommand("SELECT 1 FROM players WHERE id = @id FOR UPDATE", other, holding))
        {
            hold.Parameters.AddWithValue("id", player.Id);
            await hold.ExecuteNonQueryAsync();
        }
        // Not awaited here: the report cannot finish before the commit below, so awaiting it now
        // would hang the test.
        Task<HttpResponseMessage> waiting = server.ReportAsync(player, 6);
        // The clock may move only once the report is blocked; otherwise it could read the later
        // time from the start.
        await WaitForALockWaitAsync(store);
        // The other report is stamped 1 ms after the waiting one arrived. Judged by its arrival
        // time, the waiting report would find a last report lying in the future.
        server.Clock.Advance(TimeSpan.FromMilliseconds(1));
        await using (var commit = new NpgsqlCommand("UPDATE players SET last_report_at = @now WHERE id = @id", other, holding))
        {
            commit.Parameters.AddWithValue("now", server.Clock.GetUtcNow().ToUnixTimeMilliseconds());
            commit.Parameters.AddWithValue("id", player.Id);
            await commit.ExecuteNonQueryAsync();
        }
        // Releases the row and lets the waiting report go on with the new last_report_at.
        await holding.CommitAsync();

        using HttpResponseMessage answer = await waiting;
        Assert.True(answer.IsSuccessStatusCode, await answer.Content.ReadAsStringAsync());
    }

    [SkippableTheory]
    [MemberData(nameof(Services.All), MemberType = typeof(Services))]
    public async Task A_best_is_taken_only_with_a_recording_that_claims_it_and_a_run_is_one_players(Backend backend)
    {
        await using TestServer server = await TestServer.StartAsync(backend);
        Player player = await server.SignInAsync("cheater"), other = await server.SignInAsync("other");

        await (await server.ReportAsync(player, -1)).AssertProblemAsync(400);
        // 2147483648 is one above the largest int. The recording claims 10 and does not match
        // either, yet the answer is 400 rather than 422, so the range is judged first.
        await (await server.ReportAsync(player, new { score = 2147483648L, replay = Recordings.Claiming(10) })).AssertProblemAsync(400);
        // One above the largest long, so it is written as raw JSON instead of going through the
        // long-based helpers.
        using (var overflow = new StringContent("""{"score": 9223372036854775808}""", Encoding.UTF8, "application/json"))
        {
            var request = new HttpRequestMessage(HttpMethod.Post, $"{Board}/scores") { Content = overflow };
            request.Headers.Authorization = new("Bearer", player.AccessToken);
            await (await server.Http.SendAsync(request)).AssertProblemAsync(400);
        }
        await (await server.SendAsync(HttpMethod.Post, "v1/leaderboards/other_board/scores", player.AccessToken, new { score = 1 })).AssertProblemAsync(404);
        await (await server.SendAsync(HttpMethod.Post, $"{Board}/scores", null, new { score = 1 })).AssertProblemAsync(401);

        // The edited variants below start from this one claim and differ from it in a single
        // member, so that member alone explains the refusal.
        JsonElement claim = Recordings.Claiming(500);
        (object Body, int Status)[] refused =
        [
            (new { score = 500 }, 422),
            (new { score = 500, replay = Recordings.Claiming(499) }, 422),
            (new { score = 500, replay = "not a recording" }, 422),
            (new { score = 500, replay = Edited(claim, "endFrame", 10) }, 422),
            (new { score = 500, replay = Edited(claim, "rules", 1) }, 422),
            (new { score = 500, replay = Edited(claim, "rules", RunRecording.CurrentRules + 1) }, 422),
            (new { score = 500, replay = Edited(claim, "scene", "elsewhere") }, 422),
        ];
        foreach ((object body, int status) in refused)
        {
            await (await server.ReportAsync(player, body)).AssertProblemAsync(status);
        }
        // None of the refused reports may have left a score behind.
        Assert.Empty(await TopAsync(server, 0, 10));

        (await server.ReportAsync(player, new { score = 500, replay = claim })).EnsureSuccessStatusCode();
        // The recording now belongs to the first player, so the same one from another player is a
        // conflict, even though its claim matches the score.
        await (await server.ReportAsync(other, new { score = 500, replay = claim })).AssertProblemAsync(409);
        // No recording is needed for a score that does not beat the best: 20 is answered with the
        // standing 500, while 500 without one was refused above.
        JsonElement lower = await (await server.ReportAsync(player, new { score = 20 })).JsonAsync();
        Assert.Equal((500L, false), (lower.GetProperty("best").GetInt64(), lower.GetProperty("improved").GetBoolean()));
        Assert.Equal([(1L, player.Id, 500L)], await TopAsync(server, 0, 10));
    }

    /// <summary>
    /// Copies the recording's top-level members and sets one of them, leaving the source untouched
    /// for later use. A member name that is not present is added rather than rejected, so names
    /// must match the recording's exactly.
    /// </summary>
    private static JsonElement Edited(JsonElement recording, string member, object value)
    {
        var edited = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(recording)!;
        edited[member] = JsonSerializer.SerializeToElement(value);
        return JsonSerializer.SerializeToElement(edited);
    }

    [SkippableTheory]
    [MemberData(nameof(Services.All), MemberType = typeof(Services))]
    public async Task Around_me_gives_exact_ranks_and_survives_a_restart(Backend backend)
    {
        await using TestServer server = await TestServer.StartAsync(backend);
        var players = new List<Player>();
        for (int i = 0; i < 12; i++) players.Add(await server.SignInAsync($"p{i}"));
        server.Clock.Advance(TimeSpan.FromSeconds(60));
        // Scores run from 10 to 120, so players[i] ends up at rank 12 - i.
        for (int i = 0; i < players.Count; i++) (await server.ReportAsync(players[i], 10 * (i + 1))).EnsureSuccessStatusCode();
        Player unranked = await server.SignInAsync("newcomer");

        // The reads below use tokens issued before the restart, so sign-ins have to survive it as
        // well as scores.
        await server.RestartAsync();

        // players[5] scored 60: six players scored more.
        JsonElement around = await (await server.SendAsync(HttpMethod.Get, $"{Board}/around-me?before=2&after=3", players[5].AccessToken)).JsonAsync();
        // The newcomer has signed in but not scored, and is not counted.
        Assert.Equal(12, around.GetProperty("total").GetInt64());
        Assert.Equal(7, around.GetProperty("me").GetProperty("rank").GetInt64());
        // Two rows before rank 7 and three after it give ranks 5 to 10.
        Assert.Equal([5L, 6, 7, 8, 9, 10], around.GetProperty("rows").EnumerateArray().Select(r => r.GetProperty("rank").GetInt64()));
        // The score at rank r is 10 * (13 - r): 80 at rank 5, 30 at rank 10.
        Assert.Equal([80L, 70, 60, 50, 40, 30], around.GetProperty("rows").EnumerateArray().Select(r => r.GetProperty("score").GetInt64()));
        Assert.All(around.GetProperty("rows").EnumerateArray(), r => Assert.NotEmpty(r.GetProperty("display_name").GetString()!));

        JsonElement atTop = await (await server.SendAsync(HttpMethod.Get, $"{Board}/around-me?before=5&after=1", players[11].AccessToken)).JsonAsync();
        // Nobody stands above rank 1, so the five rows asked for before it are simply missing; the
        // page is not filled up from below.
        Assert.Equal([1L, 2], atTop.GetProperty("rows").EnumerateArray().Select(r => r.GetProperty("rank").GetInt64()));

        JsonElement none = await (await server.SendAsync(HttpMethod.Get, $"{Board}/around-me", unranked.AccessToken)).JsonAsync();
        // The member is present with a JSON null; GetProperty would throw if it were left out.
        Assert.Equal(JsonValueKind.Null, none.GetProperty("me").ValueKind);
        Assert.Empty(none.GetProperty("rows").EnumerateArray());

        await (await server.SendAsync(HttpMethod.Get, $"{Board}/around-me?before=51", players[0].AccessToken)).AssertProblemAsync(400);
        // A limit of zero is an error, not an empty page.
        await (await server.SendAsync(HttpMethod.Get, $"{Board}/top?limit=0", null)).AssertProblemAsync(400);
        await (await server.SendAsync(HttpMethod.Get, "v1/leaderboards/nope/top", null)).AssertProblemAsync(404);
    }

    /// <summary>
    /// GetFromJsonAsync throws on an error status, so this serves only reads that should succeed;
    /// refused reads go through SendAsync.
    /// </summary>
    private static async Task<List<(long Rank, long Player, long Score)>> TopAsync(TestServer server, int offset, int limit)
    {
        JsonElement page = await server.Http.GetFromJsonAsync<JsonElement>($"{Board}/top?offset={offset}&limit={limit}");
        return page.GetProperty("rows").EnumerateArray()
            .Select(r => (r.GetProperty("rank").GetInt64(), r.GetProperty("player_id").GetInt64(), r.GetProperty("score").GetInt64())).ToList();
    }

    /// <summary>
    /// Polls Postgres from a separate connection until some session in this database waits for a
    /// lock. It gives up quietly after 200 tries, about two seconds of delays, and the caller then
    /// goes on without a blocked report.
    /// </summary>
    private static async Task WaitForALockWaitAsync(string store)
    {
        await using var watcher = new NpgsqlConnection(store);
        await watcher.OpenAsync();
        await using var waits = new NpgsqlCommand("SELECT COUNT(*) FROM pg_stat_activity WHERE datname = current_database() AND wait_event_type = 'Lock'", watcher);
        for (int i = 0; i < 200 && (long)(await waits.ExecuteScalarAsync())! == 0; i++) await Task.Delay(10);
    }
}

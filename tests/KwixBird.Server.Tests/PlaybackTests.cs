/*
 * Tests the path from a submitted run to the all-time board on servers that play recordings back.
 * A run is posted with its recording, waits as pending, and is then confirmed or refused; the
 * tests wait for that verdict before they read the board. The public top list and the stored
 * recording are then checked against what was sent. Runs are recorded in this process by the game
 * itself, which is why the class belongs to the GameRuns collection.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using KwixBird.Game;
using KwixBird.Tests.Shared;

namespace KwixBird.Server.Tests;

/// <summary>The tests that record runs with the game in this process, whose state is class-wide: one at a time.</summary>
[CollectionDefinition(nameof(GameRuns))]
public sealed class GameRuns
{
}

/// <summary>The all-time board as deployed: every best played back by the game before it is ranked.</summary>
[Collection(nameof(GameRuns))]
public class PlaybackTests
{
    private const string Board = "v1/leaderboards/highed_scores";

    [SkippableTheory]
    [MemberData(nameof(Services.All), MemberType = typeof(Services))]
    public async Task A_raised_best_waits_for_its_playback_and_only_a_run_that_plays_back_to_its_score_reaches_the_board(Backend backend)
    {
        await using TestServer server = await TestServer.StartPlayingBackAsync(backend);
        Player honest = await server.SignInAsync("honest"), cheater = await server.SignInAsync("cheater");
        RunRecording run = AutopilotRecording.DailyRun(TestServer.Start.UtcDateTime, letGoAfter: 600);
        // A different release point makes this a run of the cheater's own, so its refusal below is
        // not about copying the honest run.
        RunRecording own = AutopilotRecording.DailyRun(TestServer.Start.UtcDateTime, letGoAfter: 300);
        // The final score and every mark go up by the same 50, so the recording agrees with
        // itself. A run of 10 would claim 60, with a mark of 4 raised to 54, and only playing it
        // back shows the difference.
        RunRecording raised = own with { Score = own.Score + 50, Marks = [.. own.Marks.Select(m => m with { Score = m.Score + 50 })] };

        using HttpResponseMessage queued = await server.SendAsync(HttpMethod.Post, $"{Board}/scores", honest.AccessToken, new { score = run.Score, replay = Recordings.Of(run) });
        Assert.Equal(HttpStatusCode.Accepted, queued.StatusCode);
        Assert.Equal("pending", (await queued.JsonAsync()).GetProperty("status").GetString());
        JsonElement around = await (await server.SendAsync(HttpMethod.Get, $"{Board}/around-me", honest.AccessToken)).JsonAsync();
        // Playback may finish between the two requests, so both a waiting score and null are right
        // here.
        Assert.True(around.GetProperty("pending").ValueKind is JsonValueKind.Number or JsonValueKind.Null);
        Assert.Equal("confirmed", (await server.WaitForRunAsync(honest, queued)).GetProperty("status").GetString());

        using HttpResponseMessage forged = await server.SendAsync(HttpMethod.Post, $"{Board}/scores", cheater.AccessToken, new { score = raised.Score, replay = Recordings.Of(raised) });
        JsonElement verdict = await server.WaitForRunAsync(cheater, forged);
        Assert.Equal("refused", verdict.GetProperty("status").GetString());
        // The reason has to point to a frame, which tells where the playback and the recording
        // part.
        Assert.Contains("frame", verdict.GetProperty("problem").GetString(), StringComparison.Ordinal);
        // A run already refused is turned down at once with 422 and does not wait for another
        // playback.
        await (await server.SendAsync(HttpMethod.Post, $"{Board}/scores", cheater.AccessToken, new { score = raised.Score, replay = Recordings.Of(raised) })).AssertProblemAsync(422);

        // This recording is genuine but was already accepted for the other player, so it gets 409
        // instead of a place on the board.
        await (await server.SendAsync(HttpMethod.Post, $"{Board}/scores", cheater.AccessToken, new { score = run.Score, replay = Recordings.Of(run) })).AssertProblemAsync(409);
        Assert.Equal([(1L, honest.Id, (long)run.Score)], await TopAsync(server));
        string watched = await server.Http.GetStringAsync($"{Board}/players/{honest.Id}/run");
        // The recording is fetched without a token and has to parse back to the score on the
        // board.
        Assert.Equal(run.Score, RunRecordingFile.Parse(watched, "the board's run").Recording!.Score);
        // The cheater has no confirmed run, so there is nothing to watch.
        await (await server.Http.GetAsync($"{Board}/players/{cheater.Id}/run")).AssertProblemAsync(404);
    }

    [Fact]
    public async Task A_run_of_the_older_rules_still_reaches_the_board_by_its_playback()
    {
        await using TestServer server = await TestServer.StartPlayingBackAsync(Backend.Sqlite);
        Player player = await server.SignInAsync("kept");
        RunRecording kept = KeptRecordings.Read(KeptRecordings.Rules2Ordinary);

        using HttpResponseMessage queued = await server.SendAsync(HttpMethod.Post, $"{Board}/scores", player.AccessToken, new { score = kept.Score, replay = Recordings.Of(kept) });

        Assert.Equal("confirmed", (await server.WaitForRunAsync(player, queued)).GetProperty("status").GetString());
        Assert.Equal([(1L, player.Id, (long)kept.Score)], await TopAsync(server));
        string watched = await server.Http.GetStringAsync($"{Board}/players/{player.Id}/run");
        // The stored run must keep the rules it was recorded under, because under other rules the
        // same recording need not give the same score.
        Assert.Equal(kept.Rules, RunRecordingFile.Parse(watched, "the board's run").Recording!.Rules);
    }

    private static async Task<List<(long Rank, long Player, long Score)>> TopAsync(TestServer server)
    {
        JsonElement page = await server.Http.GetFromJsonAsync<JsonElement>($"{Board}/top");
        // Rank, player and score are read as long, which is why the expected tuples cast the run's
        // score.
        return [.. page.GetProperty("rows").EnumerateArray().Select(r => (r.GetProperty("rank").GetInt64(), r.GetProperty("player_id").GetInt64(), r.GetProperty("score").GetInt64()))];
    }
}

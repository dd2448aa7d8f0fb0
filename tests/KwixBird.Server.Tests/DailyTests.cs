/*
 * Reports daily runs to a test server that plays each recording back, and checks which scores are
 * stored, ranked, refused and in time dropped. DailyRun flies a run with the autopilot and
 * ReportAsync posts it to the run's day; Rows turns the board's JSON into tuples for comparison.
 * Days are counted from the test server's start time, and tests that need a later day advance the
 * server's clock. PartitionsAsync looks beneath the API, at PostgreSQL's own tables.
 */
using System.Text.Json;
using KwixBird.Game;
using KwixBird.Server.Daily;
using Npgsql;

namespace KwixBird.Server.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another. The runs flown here touch static state
/// of the game, such as GhostStats.Shown, which parallel tests would disturb.
/// </summary>
[Collection(nameof(GameRuns))]
public class DailyTests
{
    /// <summary>
    /// The server's first day, not the real one, so the dates written out in these tests stay right
    /// whenever they run.
    /// </summary>
    private static readonly DateOnly Today = DateOnly.FromDateTime(TestServer.Start.UtcDateTime);
    private static readonly string TodayText = DailyChallenge.DayText(Today);

    [SkippableTheory]
    [MemberData(nameof(Services.All), MemberType = typeof(Services))]
    public async Task A_daily_score_counts_once_a_day_after_its_replay_plays_back_to_it(Backend backend)
    {
        await using TestServer server = await TestServer.StartPlayingBackAsync(backend);
        Player first = await server.SignInAsync("first"), second = await server.SignInAsync("second");
        RunRecording better = DailyRun(Today, letGoAfter: 900), worse = DailyRun(Today, letGoAfter: 300);
        // The ranks and the refusals below depend on this order of scores, so it is checked before
        // anything is sent.
        Assert.True(better.Score > worse.Score);

        JsonElement stored = await (await ReportAsync(server, first, better)).JsonAsync();
        Assert.True(stored.GetProperty("stored").GetBoolean());
        Assert.Equal(better.Score, stored.GetProperty("score").GetInt64());
        (await ReportAsync(server, second, worse)).EnsureSuccessStatusCode();
        // This recording is already stored for the first player, so sending it as the second
        // player's is a conflict, not merely a second attempt.
        await (await ReportAsync(server, second, better)).AssertProblemAsync(409);
        // A run of the player's own, but the second of the day: the request succeeds, says that
        // nothing was stored and gives the score that still counts.
        JsonElement again = await (await ReportAsync(server, second, DailyRun(Today, letGoAfter: 600))).JsonAsync();
        Assert.False(again.GetProperty("stored").GetBoolean());
        Assert.Equal(worse.Score, again.GetProperty("score").GetInt64());

        JsonElement board = await (await server.SendAsync(HttpMethod.Get, $"v1/daily/{TodayText}/top", second.AccessToken)).JsonAsync();
        Assert.Equal([(1L, first.Id, (long)better.Score), (2L, second.Id, (long)worse.Score)], Rows(board));
        // The caller's own rank comes with the board when a token is sent; the request below sends
        // none and gets null.
        Assert.Equal(2, board.GetProperty("me").GetProperty("rank").GetInt64());
        JsonElement anonymous = await (await server.SendAsync(HttpMethod.Get, $"v1/daily/{TodayText}/top?limit=1", null)).JsonAsync();
        Assert.Equal(JsonValueKind.Null, anonymous.GetProperty("me").ValueKind);
        Assert.Single(Rows(anonymous));
    }

    [SkippableTheory]
    [MemberData(nameof(Services.All), MemberType = typeof(Services))]
    public async Task A_forged_score_or_a_run_of_another_day_is_refused_and_not_stored(Backend backend)
    {
        await using TestServer server = await TestServer.StartPlayingBackAsync(backend);
        Player cheater = await server.SignInAsync("cheater");
        RunRecording run = DailyRun(Today, letGoAfter: 600);

        // Raises the final score and each mark by the same 50 points, so the recording still
        // agrees with itself and only playing it back shows the difference.
        RunRecording raised = run with { Score = run.Score + 50, Marks = [.. run.Marks.Select(m => m with { Score = m.Score + 50 })] };
        await (await ReportAsync(server, cheater, raised)).AssertProblemAsync(422);
        // Here the marks are left as they were, and the score is off by a single point.
        await (await ReportAsync(server, cheater, run with { Score = run.Score + 1 })).AssertProblemAsync(422);
        // A run flown on the day before, relabelled as today's: its score is honest, but its
        // inputs belong to another day's challenge.
        RunRecording otherDay = DailyRun(Today.AddDays(-1), letGoAfter: 300) with { Daily = TodayText };
        await (await ReportAsync(server, cheater, otherDay)).AssertProblemAsync(422);
        // With no day of its own, the run is sent to today's board by ReportAsync's fallback and
        // must be refused there.
        RunRecording ordinary = run with { Daily = null };
        await (await ReportAsync(server, cheater, ordinary)).AssertProblemAsync(422);
        // The replay is a string holding JSON where an object is expected, so the request is
        // malformed (400) rather than a run that fails its check (422).
        await (await server.SendAsync(HttpMethod.Post, $"v1/daily/{TodayText}/scores", cheater.AccessToken, new { replay = "{}" })).AssertProblemAsync(400);
        await (await server.SendAsync(HttpMethod.Post, $"v1/daily/{TodayText}/scores", null, new { replay = Json(run) })).AssertProblemAsync(401);

        JsonElement board = await (await server.SendAsync(HttpMethod.Get, $"v1/daily/{TodayText}/top", cheater.AccessToken)).JsonAsync();
        // An empty board and a null "me" show that none of the refused reports left a row behind.
        Assert.Empty(Rows(board));
        Assert.Equal(JsonValueKind.Null, board.GetProperty("me").ValueKind);
    }

    [Fact]
    public async Task A_days_runs_can_be_watched_until_their_recordings_are_let_go_and_their_rows_stay()
    {
        await using TestServer server = await TestServer.StartPlayingBackAsync(Backend.Sqlite, "DailyRecordingDays=2");
        Player player = await server.SignInAsync("watched");
        RunRecording run = DailyRun(Today, letGoAfter: 300);
        (await ReportAsync(server, player, run)).EnsureSuccessStatusCode();
        string runPath = $"v1/daily/{TodayText}/players/{player.Id}/run";
        Assert.Equal(run.Inputs.Count, RunRecordingFile.Parse(await server.Http.GetStringAsync(runPath), "the day's run").Recording!.Inputs.Count);

        // One hour past the two days for which this server keeps recordings. They are let go in
        // the background, so the loop below asks again until the run is gone or ten real seconds
        // have passed.
        server.Clock.Advance(TimeSpan.FromDays(2) + TimeSpan.FromHours(1));
        DateTime until = DateTime.UtcNow.AddSeconds(10);
        while ((await server.Http.GetAsync(runPath)).IsSuccessStatusCode && DateTime.UtcNow < until)
        {
            await Task.Delay(20);
        }
        await (await server.Http.GetAsync(runPath)).AssertProblemAsync(404);
        JsonElement board = await (await server.SendAsync(HttpMethod.Get, $"v1/daily/{TodayText}/top", null)).JsonAsync();
        // Letting the recording go must not touch the score: the row keeps its rank and its
        // points.
        Assert.Equal([(1L, player.Id, (long)run.Score)], Rows(board));
    }

    /// <summary>
    /// The thirty days include today: from 2026-06-01 back to 2026-05-03. The days on either side
    /// of that span answer 404, while a day not written as yyyy-MM-dd answers 400.
    /// </summary>
    [SkippableTheory]
    [InlineData("2026-6-1", 400)]
    [InlineData("2026-06-02", 404)]
    [InlineData("2026-05-02", 404)]
    [InlineData("2026-05-03", 200)]
    public async Task Boards_are_there_for_the_last_thirty_days_and_no_day_ahead(string day, int status)
    {
        await using TestServer server = await TestServer.StartPlayingBackAsync(Backend.Sqlite);
        using HttpResponseMessage answer = await server.SendAsync(HttpMethod.Get, $"v1/daily/{day}/top", null);
        Assert.Equal(status, (int)answer.StatusCode);
    }

    [SkippableFact]
    public async Task Each_day_is_a_partition_of_its_own_and_days_past_thirty_are_dropped()
    {
        await using TestServer server = await TestServer.StartPlayingBackAsync(Backend.Postgres);
        Player player = await server.SignInAsync("daily");
        (await ReportAsync(server, player, DailyRun(Today, letGoAfter: 300))).EnsureSuccessStatusCode();
        Assert.Contains("daily_scores_20260601", await PartitionsAsync(server));

        // Moves the clock from 2026-06-01 to 2026-07-01, the first day on which June 1 is no
        // longer among the kept thirty.
        server.Clock.Advance(TimeSpan.FromDays(DailyBoards.KeptDays));
        DateOnly later = Today.AddDays(DailyBoards.KeptDays);
        // Signs in anew, since the first token was issued thirty days ago by the server's clock.
        player = await server.SignInAsync("daily");
        (await ReportAsync(server, player, DailyRun(later, letGoAfter: 300))).EnsureSuccessStatusCode();

        // The whole list is compared, so it shows both that the new day has its partition and that
        // the old one was dropped.
        Assert.Equal(["daily_scores_20260701"], await PartitionsAsync(server));
    }

    [Fact]
    public async Task A_daily_run_flown_with_the_ghost_of_the_days_best_attempt_is_confirmed_at_its_score()
    {
        RunRecording earlier = DailyRun(Today, letGoAfter: 300);
        GhostTrack track = GhostTrackRecorder.Record(earlier);
        string data = Directory.CreateTempSubdirectory("kwixbird-ghost-run-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(data, DailyAttempts.FolderName));
            // Puts the earlier run into the data folder as the day's attempt, under the day's
            // name, so that the next flight has a best attempt to race; its track is handed over
            // directly on the next line.
            RunRecordingFile.Write(Path.Combine(data, DailyAttempts.FolderName, TodayText + ".json"), earlier);
            RunRecording flown = AutopilotRecording.DailyRun(Today.ToDateTime(new TimeOnly(12, 0), DateTimeKind.Utc), letGoAfter: 900, data, _ => Task.FromResult(track));
            // Makes sure that a ghost really was shown during the flight. Without it the test
            // would pass without covering what it is for: that a ghost does not alter a run's
            // course or score.
            Assert.Equal(1, GhostStats.Shown);

            await using TestServer server = await TestServer.StartPlayingBackAsync(Backend.Sqlite);
            JsonElement stored = await (await ReportAsync(server, await server.SignInAsync("racer"), flown)).JsonAsync();
            Assert.True(stored.GetProperty("stored").GetBoolean());
            Assert.Equal(flown.Score, stored.GetProperty("score").GetInt64());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Noon UTC lies well inside the day, so the run belongs to the given date. A larger letGoAfter
    /// makes the autopilot fly longer, and the tests use it to get different recordings of one day.
    /// </summary>
    private static RunRecording DailyRun(DateOnly day, int letGoAfter) =>
        AutopilotRecording.DailyRun(day.ToDateTime(new TimeOnly(12, 0), DateTimeKind.Utc), letGoAfter);

    /// <summary>
    /// The address takes the day from the recording, so relabelling a run also changes the board it
    /// is sent to; a run without a day goes to today's.
    /// </summary>
    private static Task<HttpResponseMessage> ReportAsync(TestServer server, Player player, RunRecording run) =>
        server.SendPlayedBackAsync(player, $"v1/daily/{run.Daily ?? TodayText}/scores", new { replay = Json(run) });

    /// <summary>
    /// Clone makes the element independent of the document it was parsed from, so it can be put
    /// into a request body after the document is out of reach.
    /// </summary>
    private static JsonElement Json(RunRecording run) => JsonDocument.Parse(RunRecordingFile.ToJson(run)).RootElement.Clone();

    /// <summary>
    /// Keeps the order of the rows as served, so one comparison checks ranks, players and scores
    /// together.
    /// </summary>
    private static List<(long Rank, long Player, long Score)> Rows(JsonElement board) =>
        [.. board.GetProperty("rows").EnumerateArray().Select(r => (r.GetProperty("rank").GetInt64(), r.GetProperty("player_id").GetInt64(), r.GetProperty("score").GetInt64()))];

    private static async Task<List<string>> PartitionsAsync(TestServer server)
    {
        // The cast holds only for a server started on a PostgreSQL backend; on SQLite it would
        // throw.
        var store = (KwixBird.Server.Store.PostgresDatabase)server.Services.GetService(typeof(KwixBird.Server.Store.Database))!;
        return await store.ReadAsync(async connection =>
        {
            var names = new List<string>();
            // pg_inherits links each partition to its parent table, so this lists the partitions
            // of daily_scores that exist at this moment. Their names end in the date, which makes
            // the order by name an order by day.
            await using var command = new NpgsqlCommand(
                "SELECT c.relname FROM pg_inherits i JOIN pg_class c ON c.oid = i.inhrelid JOIN pg_class p ON p.oid = i.inhparent WHERE p.relname = 'daily_scores' ORDER BY 1",
                (NpgsqlConnection)connection);
            await using NpgsqlDataReader reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync())
            {
                names.Add(reader.GetString(0));
            }
            return names;
        });
    }
}

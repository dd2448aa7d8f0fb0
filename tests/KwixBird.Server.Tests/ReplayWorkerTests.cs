/*
 * Shell commands take the place of the replay worker here, configured through the server's
 * settings, to show how its answers turn into a run's status and a row on the daily board. The
 * theory posts one autopilot run and varies the worker's output, exit code and duration. The fact
 * covers the two ends of the path: a recording turned away before a worker starts, and a worker
 * program that does not exist.
 */
using System.Text.Json;
using KwixBird.Game;

namespace KwixBird.Server.Tests;

/// <summary>
/// Daily runs checked by a worker process. The real worker (the game's own program) is run by the desktop tests;
/// these stand-in workers show what the server makes of each kind of answer.
/// </summary>
[Collection(nameof(GameRuns))]
public class ReplayWorkerTests
{
    /// <summary>
    /// Must stay above Run: static fields are initialised in textual order, and Run is built from
    /// this day. It comes from the test clock's start, so the run belongs to the server's current
    /// day.
    /// </summary>
    private static readonly DateOnly Today = DateOnly.FromDateTime(TestServer.Start.UtcDateTime);
    private static readonly RunRecording Run = AutopilotRecording.DailyRun(Today.ToDateTime(new TimeOnly(12, 0), DateTimeKind.Utc), letGoAfter: 300);

    /// <summary>
    /// The third value is the score expected on the board, null when no row may appear.
    /// </summary>
    public static TheoryData<string, string, long?> Workers => new()
    {
        // A worker that reads the recording and answers with its line of JSON; what it reached is what is stored.
        { $"cat >/dev/null; echo '{{\"replayMatches\":true,\"replayScore\":{Run.Score},\"frames\":900,\"replayError\":null}}'", "confirmed", Run.Score },
        { "cat >/dev/null; echo '{\"replayMatches\":false,\"replayScore\":3,\"frames\":140,\"replayError\":\"diverged in frame 140\"}'; exit 1", "refused", null },
        // The worker's own failures are not the run's: it waits in the queue to be played again.
        { "cat >/dev/null; echo 'kwixbird: out of memory' >&2; exit 134", "pending", null },
        { "cat >/dev/null; echo '{\"replayMatches\":true,\"replayScore\":5,\"frames\":9}'; exit 1", "pending", null },
        { "cat >/dev/null; echo 'not json'", "pending", null },
        { "exec sleep 30", "pending", null },
    };

    [SkippableTheory]
    [MemberData(nameof(Workers))]
    public async Task A_daily_run_is_stored_as_its_worker_played_it_and_a_failed_worker_is_no_verdict(string script, string status, long? stored)
    {
        // The shell receives the last argument, worker, as the script's $0. The one-second setting
        // is far below the 30 seconds the sleeping worker takes.
        await using TestServer server = await TestServer.StartPlayingBackAsync(Backend.Sqlite,
            "ReplayWorker:0=/bin/sh", "ReplayWorker:1=-c", $"ReplayWorker:2={script}", "ReplayWorker:3=worker", "ReplayWorkerSeconds=1");
        Player player = await server.SignInAsync("worker");

        using HttpResponseMessage answer = await ReportAsync(server, player, RunRecordingFile.ToJson(Run));

        // The report is accepted for every script, since the verdict comes later through the run's
        // status.
        Assert.Equal(System.Net.HttpStatusCode.Accepted, answer.StatusCode);
        // A verdict ends the wait at once; a pending case uses up the full four seconds.
        Assert.Equal(status, (await server.WaitForRunAsync(player, answer, TimeSpan.FromSeconds(4))).GetProperty("status").GetString());
        JsonElement board = await (await server.SendAsync(HttpMethod.Get, $"v1/daily/{Run.Daily}/top", null)).JsonAsync();
        // Scores named by a refused or failed worker, such as 3 or 5, must not reach the board.
        Assert.Equal(stored is null ? [] : [stored.Value], board.GetProperty("rows").EnumerateArray().Select(r => r.GetProperty("score").GetInt64()));
    }

    [SkippableFact]
    public async Task A_recording_that_cannot_be_read_is_refused_without_a_worker_and_a_missing_worker_leaves_the_run_waiting()
    {
        // A fresh name for each run, so the file can exist only if this test's worker touched it.
        string marker = Path.Combine(Path.GetTempPath(), $"kwixbird-worker-{Guid.NewGuid():N}");
        await using (TestServer server = await TestServer.StartPlayingBackAsync(Backend.Sqlite, "ReplayWorker:0=/bin/sh", "ReplayWorker:1=-c", $"ReplayWorker:2=touch {marker}"))
        {
            Player player = await server.SignInAsync("worker");
            // Well-formed JSON in a format that cannot be read gets its 422 directly, not a 202
            // and a later refusal.
            await (await ReportAsync(server, player, "{\"format\":999}")).AssertProblemAsync(422);
            Assert.False(File.Exists(marker), "a worker was started for a recording that cannot be read");
        }
        await using (TestServer server = await TestServer.StartPlayingBackAsync(Backend.Sqlite, "ReplayWorker:0=/nonexistent/kwixbird"))
        {
            Player player = await server.SignInAsync("worker");
            using HttpResponseMessage answer = await ReportAsync(server, player, RunRecordingFile.ToJson(Run));
            Assert.Equal("pending", (await server.WaitForRunAsync(player, answer, TimeSpan.FromSeconds(2))).GetProperty("status").GetString());
        }
    }

    /// <summary>
    /// The recording is embedded as a JSON value, not as a string, so the text passed in must
    /// itself parse.
    /// </summary>
    private static Task<HttpResponseMessage> ReportAsync(TestServer server, Player player, string recording) =>
        server.SendAsync(HttpMethod.Post, $"v1/daily/{Run.Daily}/scores", player.AccessToken, new { replay = JsonDocument.Parse(recording).RootElement.Clone() });
}

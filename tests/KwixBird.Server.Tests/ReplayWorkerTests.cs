using System.Text.Json;
using KwixBird.Game;

namespace KwixBird.Server.Tests;

/// <summary>
/// Daily runs checked by a worker process. The real worker (the game's own program) is run by the desktop tests;
/// these stand-in workers show what the server makes of each kind of answer.
/// </summary>
public class ReplayWorkerTests
{
    private static readonly DateOnly Today = DateOnly.FromDateTime(TestServer.Start.UtcDateTime);
    private static readonly RunRecording Run = AutopilotRecording.DailyRun(Today.ToDateTime(new TimeOnly(12, 0), DateTimeKind.Utc), letGoAfter: 300);

    public static TheoryData<string, int, long?> Workers => new()
    {
        // A worker that reads the recording and answers with its line of JSON; what it reached is what is stored.
        { $"cat >/dev/null; echo '{{\"replayMatches\":true,\"replayScore\":{Run.Score},\"frames\":900,\"replayError\":null}}'", 200, Run.Score },
        { "cat >/dev/null; echo '{\"replayMatches\":false,\"replayScore\":3,\"frames\":140,\"replayError\":\"diverged in frame 140\"}'; exit 1", 422, null },
        // The worker's own failures are not the run's: the game keeps it and sends it again.
        { "cat >/dev/null; echo 'kwixbird: out of memory' >&2; exit 134", 503, null },
        { "cat >/dev/null; echo '{\"replayMatches\":true,\"replayScore\":5,\"frames\":9}'; exit 1", 503, null },
        { "cat >/dev/null; echo 'not json'", 503, null },
        { "exec sleep 30", 503, null },
    };

    [SkippableTheory]
    [MemberData(nameof(Workers))]
    public async Task A_daily_run_is_stored_as_its_worker_played_it_and_a_failed_worker_is_no_verdict(string script, int status, long? stored)
    {
        await using TestServer server = await TestServer.StartAsync(Backend.Sqlite, "ReplayWorker:0=/bin/sh", "ReplayWorker:1=-c", $"ReplayWorker:2={script}", "ReplayWorker:3=worker", "ReplayWorkerSeconds=2");
        Player player = await server.SignInAsync("worker");

        using HttpResponseMessage answer = await ReportAsync(server, player, RunRecordingFile.ToJson(Run));

        Assert.Equal(status, (int)answer.StatusCode);
        if (status == 503) Assert.NotNull(answer.Headers.RetryAfter);
        JsonElement board = await (await server.SendAsync(HttpMethod.Get, $"v1/daily/{Run.Daily}/top", null)).JsonAsync();
        Assert.Equal(stored is null ? [] : [stored.Value], board.GetProperty("rows").EnumerateArray().Select(r => r.GetProperty("score").GetInt64()));
    }

    [SkippableFact]
    public async Task A_recording_that_cannot_be_read_is_refused_without_a_worker_and_a_missing_worker_is_no_verdict()
    {
        string marker = Path.Combine(Path.GetTempPath(), $"kwixbird-worker-{Guid.NewGuid():N}");
        await using (TestServer server = await TestServer.StartAsync(Backend.Sqlite, "ReplayWorker:0=/bin/sh", "ReplayWorker:1=-c", $"ReplayWorker:2=touch {marker}"))
        {
            Player player = await server.SignInAsync("worker");
            await (await ReportAsync(server, player, "{\"format\":999}")).AssertProblemAsync(422);
            Assert.False(File.Exists(marker), "a worker was started for a recording that cannot be read");
        }
        await using (TestServer server = await TestServer.StartAsync(Backend.Sqlite, "ReplayWorker:0=/nonexistent/kwixbird"))
        {
            Player player = await server.SignInAsync("worker");
            await (await ReportAsync(server, player, RunRecordingFile.ToJson(Run))).AssertProblemAsync(503);
        }
    }

    private static Task<HttpResponseMessage> ReportAsync(TestServer server, Player player, string recording) =>
        server.SendAsync(HttpMethod.Post, $"v1/daily/{Run.Daily}/scores", player.AccessToken, new { replay = JsonDocument.Parse(recording).RootElement.Clone() });
}

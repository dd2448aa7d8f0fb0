/*
 * Checks ghosts from recording to display, using runs made by the autopilot. The first test turns
 * a recording into a track in a separate process and compares it with the recording frame by
 * frame, then feeds in two bad recordings and reads the reasons for refusal. The second places an
 * earlier attempt in a temporary data directory, plays the same day headless and reads the JSON
 * summary the program prints.
 */
using System.Text.Json;
using KwixBird.Desktop.Hosting;
using KwixBird.Desktop.Tests.Support;
using KwixBird.Game;
using KwixBird.Platform;

namespace KwixBird.Desktop.Tests;

/// <summary>A ghost's track, made by the game's own program in a process of its own.</summary>
public sealed class GhostTrackTests : IDisposable
{
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("kwixbird-ghosts-").FullName;

    public void Dispose() => Directory.Delete(_dataDirectory, recursive: true);

    [Fact]
    public async Task The_track_process_gives_the_recorded_birds_place_in_every_frame_from_the_start_to_the_end_or_the_reason_it_gives_none()
    {
        RunRecording run = AutopilotRecording.DailyRun(DateTime.UtcNow, letGoAfter: 400);

        GhostTrack track = await GhostTrackProcess.MakeAsync(RunRecordingFile.ToJson(run));

        // The run starts in the frame of its first press; every mark after it is a frame of the track. A mark is
        // taken by an update: where the updates run first, before that frame's physics, it holds where the frame
        // before left the bird.
        int start = run.Inputs[0].Frame;
        // With a lag of 1 and a start in frame 50, the mark of frame 51 is compared with Y[0], and
        // the mark of frame 50 is left out because its index would be -1.
        int lag = RunRecording.FrameOrderOf(run.Rules) == FrameOrder.UpdatesFirst ? 1 : 0;
        // Both end frames are included: a run from frame 50 to 450 has 401 entries.
        Assert.Equal((run.EndFrame - start + 1, run.EndFrame, run.Score), (track.Count, track.EndFrame, track.Score));
        Assert.All(run.Marks.Where(mark => mark.Frame - lag >= start), mark => Assert.Equal(mark.BirdY, track.Y[mark.Frame - lag - start]));
        // The bird keeps one x throughout, while its angle must change at least once.
        Assert.All(track.X, x => Assert.Equal(track.X[0], x));
        Assert.Contains(track.Angle, angle => angle != track.Angle[0]);

        // Without its first three inputs the recording still reads as JSON, but its replay no
        // longer matches what was recorded, so the refusal has to come from playing it.
        string tampered = RunRecordingFile.ToJson(run with { Inputs = [.. run.Inputs.Skip(3)] });
        Exception refused = await Assert.ThrowsAnyAsync<Exception>(() => GhostTrackProcess.MakeAsync(tampered));
        Assert.Contains("diverged in frame", refused.Message, StringComparison.Ordinal);
        Exception damaged = await Assert.ThrowsAnyAsync<Exception>(() => GhostTrackProcess.MakeAsync("{\"format\":1,\"rules\":1}"));
        Assert.Contains("another version of the game", damaged.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_autopilot_flies_the_daily_with_the_ghost_of_the_days_best_attempt_and_every_run_still_plays_back()
    {
        // Must be the same day as the --clock argument below, or the stored attempt would belong
        // to another daily.
        var clock = new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);
        RunRecording earlier = AutopilotRecording.DailyRun(clock, letGoAfter: 600);
        string attempts = Path.Combine(_dataDirectory, DailyAttempts.FolderName);
        Directory.CreateDirectory(attempts);
        RunRecordingFile.Write(Path.Combine(attempts, earlier.Daily + ".json"), earlier);

        (int status, string stdout, string stderr) = ProgramProcess.Run(null, "--headless", "--autoplay", "--offline", "--frames", "90000", "--clock", "2026-12-23T12:00:00Z", "--data-dir", _dataDirectory);

        Assert.True(status == 0, stderr);
        // Parsing also requires standard output to hold a single JSON value and nothing else.
        JsonElement summary = JsonDocument.Parse(stdout.Trim()).RootElement;
        Assert.True(summary.GetProperty("ghostsShown").GetInt32() >= 1, summary.ToString());
        Assert.NotEqual(JsonValueKind.Null, summary.GetProperty("dailyScore").ValueKind);
        Assert.Equal(0, summary.GetProperty("replaysDiverged").GetInt32());
        Assert.Equal(0, summary.GetProperty("errors").GetInt32());
    }
}

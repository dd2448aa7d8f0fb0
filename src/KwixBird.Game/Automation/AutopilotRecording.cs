using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// A real recorded run for benchmarks and tests: the autopilot plays on a headless host of its own and lets go of
/// the bird after a number of frames, so the run ends soon after.
/// </summary>
public static class AutopilotRecording
{
    /// <summary>
    /// A daily run of <paramref name="utc"/>'s day; with <paramref name="dataDirectory"/> and
    /// <paramref name="ghostTracks"/> it is flown with the ghosts that install has.
    /// </summary>
    public static RunRecording DailyRun(DateTime utc, int letGoAfter, string? dataDirectory = null, Func<string, Task<GhostTrack>>? ghostTracks = null)
    {
        using var host = new HeadlessHost(new HostOptions
        {
            DateTime = new FixedDateTimeSource(utc),
            DataDirectory = dataDirectory,
            RegisterScenes = GameApp.RegisterScenes,
            ScreenWidth = GameApp.ScreenWidth,
            ScreenHeight = GameApp.ScreenHeight,
        });
        GameApp.Configure(host.Runtime, new GameOptions { Autoplay = true, GhostTracks = ghostTracks });
        Replays.PlayDailyNext();
        host.LoadScene(DailyChallenge.Scene);
        RunRecorder recorder = GameObject.Find(nameof(RunRecorder))!.GetComponent<RunRecorder>()!;
        host.StepUntil(() => recorder.Frame >= letGoAfter || recorder.Finished is not null, letGoAfter + 1);
        GameObject.Find(nameof(Autopilot))!.SetActive(false);
        host.StepUntil(() => recorder.Finished is not null);
        return recorder.Finished!;
    }
}

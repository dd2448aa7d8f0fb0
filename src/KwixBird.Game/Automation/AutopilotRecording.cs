using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// A real recorded run for benchmarks and tests: the autopilot plays on a headless host of its own and lets go of
/// the bird after a number of frames, so the run ends soon after.
/// </summary>
public static class AutopilotRecording
{
    public static RunRecording DailyRun(DateTime utc, int letGoAfter)
    {
        using var host = new HeadlessHost(new HostOptions
        {
            DateTime = new FixedDateTimeSource(utc),
            RegisterScenes = GameApp.RegisterScenes,
            ScreenWidth = GameApp.ScreenWidth,
            ScreenHeight = GameApp.ScreenHeight,
        });
        GameApp.Configure(host.Runtime, new GameOptions { Autoplay = true });
        Replays.PlayDailyNext();
        host.LoadScene(DailyChallenge.Scene);
        RunRecorder recorder = GameObject.Find(nameof(RunRecorder))!.GetComponent<RunRecorder>()!;
        host.StepUntil(() => recorder.Frame >= letGoAfter || recorder.Finished is not null, letGoAfter + 1);
        GameObject.Find(nameof(Autopilot))!.SetActive(false);
        host.StepUntil(() => recorder.Finished is not null);
        return recorder.Finished!;
    }
}

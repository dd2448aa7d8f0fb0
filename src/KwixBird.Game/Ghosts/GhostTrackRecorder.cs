using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>Plays a recording back on a headless host of its own and keeps its bird's place and tilt in every frame of play.</summary>
public static class GhostTrackRecorder
{
    /// <summary>The run has started (the ready screen has gone) and is played, or has just ended, in the running scene.</summary>
    internal static bool RunUnderWay => GameController.Instance is { IsPlaying: true } || GameController.GameOver;

    /// <summary>The track of <paramref name="recording"/> played on a fresh host of its own, at the game's play area (for tests and benchmarks, before any other host runs).</summary>
    public static GhostTrack Record(RunRecording recording)
    {
        using var host = new HeadlessHost(new HostOptions { RegisterScenes = GameApp.RegisterScenes, ScreenWidth = GameApp.ScreenWidth, ScreenHeight = GameApp.ScreenHeight });
        GameApp.Configure(host.Runtime, new GameOptions());
        (GhostTrack? track, string? problem) = Record(host, recording);
        return track ?? throw new InvalidOperationException($"The recording gives no track: {problem}");
    }

    /// <summary>The track of <paramref name="recording"/>; a playback that leaves its recording gives none, with the reason.</summary>
    public static (GhostTrack? Track, string? Problem) Record(HeadlessHost host, RunRecording recording)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(recording);
        int room = Math.Min(recording.EndFrame, GhostTrack.MaxFrames);
        var x = new List<float>(room);
        var y = new List<float>(room);
        var angle = new List<float>(room);
        ReplayOutcome outcome = ReplayCheck.Run(host, recording, () =>
        {
            if (RunUnderWay && Time.deltaTime > 0f && BirdController.Instance is { } bird)
            {
                x.Add(bird.Transform.Position.X);
                y.Add(bird.Transform.Position.Y);
                angle.Add(bird.Transform.LocalEulerAngles.Z);
            }
        });
        if (!outcome.Matches)
        {
            return (null, outcome.ToString());
        }
        return x.Count == 0 ? (null, "the recorded run never started") : (new GhostTrack([.. x], [.. y], [.. angle], recording.EndFrame, recording.Score), null);
    }
}

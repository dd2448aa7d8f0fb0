using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>Plays a recording back on a headless host of its own and keeps its bird's place and tilt in every frame of play.</summary>
public static class GhostTrackRecorder
{
    /// <summary>The run has started (the ready screen has gone) and is played, or has just ended, in the running scene.</summary>
    internal static bool RunUnderWay => GameController.Instance is { IsPlaying: true } || GameController.GameOver;

    /// <summary>The track of <paramref name="recording"/>; a playback that leaves its recording gives none, with the reason.</summary>
    public static (GhostTrack? Track, string? Problem) Record(HeadlessHost host, RunRecording recording)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(recording);
        var x = new List<float>(recording.EndFrame);
        var y = new List<float>(recording.EndFrame);
        var angle = new List<float>(recording.EndFrame);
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

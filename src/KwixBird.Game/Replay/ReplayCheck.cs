using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>Plays a recording back on a headless host, frame by frame as it was played, and says whether it reaches its recorded score.</summary>
public static class ReplayCheck
{
    /// <summary>
    /// The host must have the game's scenes registered and no scene running a playback. <paramref name="afterFrame"/>
    /// runs after each frame played.
    /// </summary>
    public static ReplayOutcome Run(HeadlessHost host, RunRecording recording, Action? afterFrame = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(recording);
        host.FixedStep = RunRecording.Step;
        Replays.PlayNext(recording);
        host.LoadScene(recording.Scene);
        ReplayPlayer player = Replays.Playing ?? throw new InvalidOperationException($"The scene {recording.Scene} did not start the playback.");
        for (int frame = 1; player.Outcome is null; frame++)
        {
            host.Step();
            afterFrame?.Invoke();
            if (player.Outcome is null && (Replays.Playing != player || frame > recording.EndFrame))
            {
                return new ReplayOutcome(GameController.Scores, frame, frame, "the playback's scene ended before the recorded run did");
            }
        }
        return player.Outcome;
    }
}

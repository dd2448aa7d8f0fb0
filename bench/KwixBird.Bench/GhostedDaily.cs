using KwixBird.Game;
using KwixBird.Platform;

namespace KwixBird.Bench;

/// <summary>
/// The daily challenge flown by the autopilot with three ghosts: its own run of the day, kept as the player's best
/// attempt, and the same run handed to the scene twice more as the day's top run and the one above the player's.
/// The autopilot flies the day's pipes alike every time, so the ghosts fly as long as the player's bird does.
/// </summary>
internal static class GhostedDaily
{
    public const int Ghosts = 3;

    public static readonly DateTime Utc = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>Records the day's run and its track (each on a host of its own) and keeps the run as the best attempt in <paramref name="dataDir"/>.</summary>
    public static GhostTrack Prepare(string dataDir)
    {
        RunRecording run = AutopilotRecording.DailyRun(Utc, letGoAfter: 200_000);
        GhostTrack track = GhostTrackRecorder.Record(run);
        string folder = Path.Combine(dataDir, DailyAttempts.FolderName);
        Directory.CreateDirectory(folder);
        RunRecordingFile.Write(Path.Combine(folder, run.Daily + ".json"), run);
        return track;
    }

    public static GameOptions Options(GhostTrack track, bool autoplay = true) => new() { Autoplay = autoplay, GhostTracks = _ => Task.FromResult(track) };

    /// <summary>Every scene <paramref name="runtime"/> builds from now on is a daily run, and each gets its two rivals' ghosts as it starts.</summary>
    public static void FlyEveryRun(Runtime runtime, GhostTrack track)
    {
        GhostSet? seen = null;
        runtime.FrameStarting += () =>
        {
            Replays.PlayDailyNext();
            if (GhostRuns.Current is { } set && set != seen)
            {
                seen = set;
                set.Add(1, "#1 TOP M8", Task.FromResult(track));
                set.Add(2, "#41 RIVAL", Task.FromResult(track));
            }
        };
    }

    /// <summary>The ghosts drawn in the running scene (a walk over every object: not for a timed frame).</summary>
    public static int Shown() => GhostRuns.Current is null ? 0 : Runtime.Current.Objects.Count(o => o.ActiveSelf && o.GetComponent<GhostBird>() is { Shown: true });
}

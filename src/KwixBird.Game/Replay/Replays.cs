using KwixBird.Game.Content;
using KwixBird.Platform;
using KwixBird.Services.GameServices;

namespace KwixBird.Game;

/// <summary>
/// Starts the recording of every run and the playback of a recorded one. Each play scene calls
/// <see cref="BeginRun"/> first thing in its build: the run's random draws get a fresh seed from the host's random
/// source (or the recording's seed),
/// and its recorder becomes the scene's first component.
/// </summary>
public static class Replays
{
    private static RunRecording? s_pending;
    private static IDateTimeSource? s_liveClock;
    private static IRandomSource? s_seeds;
    private static bool s_dailyNext;

    static Replays() => ProgramState.OnReset(static () =>
    {
        s_pending = null;
        s_seeds = null;
        s_dailyNext = false;
        s_liveClock = null;
        s_gameOverScore = null;
        Playing = null;
        DailyDay = null;
    });

    /// <summary>The playback of the running scene, if it plays a recording.</summary>
    public static ReplayPlayer? Playing { get; private set; }

    /// <summary>This frame's presses are a recording's: a playback speaks for the player until it ends.</summary>
    public static bool PressesAreRecorded => Playing is { Outcome: null };

    /// <summary>
    /// The running scene's run is the watcher's own, not a recording's: only such a run reports, counts in the run
    /// statistics, beats the best score or paces the ads.
    /// </summary>
    public static bool WatchersOwnRun => Playing is null;

    /// <summary>
    /// The host's own random source, which seeds the runs: unseeded in the window, seeded in tests. Draws that are no
    /// part of a run (the bonus wheel's) come from it, so a run's own draws never depend on what the player did
    /// outside it.
    /// </summary>
    public static IRandomSource HostRandom => s_seeds ??= Runtime.Current.Random;

    /// <summary>
    /// The action of a control that acts beyond the run (on the stored settings, the window, or leaving for another
    /// run): a playback repeats the recorded presses on it without acting on them. They were the recording player's
    /// business and never changed the run, and played back they would change the watcher's.
    /// </summary>
    public static Action WatchersOwn(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return () =>
        {
            if (!PressesAreRecorded)
            {
                action();
            }
        };
    }

    /// <summary>The score of the game over a playback was started from, to come back to when it stops.</summary>
    private static int? s_gameOverScore;

    /// <summary>Plays the best run back from the game-over screen: stopping it comes back to that game over.</summary>
    public static void WatchBestFromGameOver()
    {
        int score = GameController.Scores;
        if (BestRun.Current(Runtime.Current) is { } best)
        {
            s_gameOverScore = score;
            Watch(best);
        }
    }

    /// <summary>Plays a recording from where the player is: stopping it comes back to the game over of the player's own run, when one is shown.</summary>
    public static void WatchFromHere(RunRecording recording)
    {
        if (GameController.GameOver && WatchersOwnRun)
        {
            s_gameOverScore = GameController.Scores;
        }
        Watch(recording);
    }

    /// <summary>The game over to show again in the scene being built: once, in the first scene of the player's own after a playback.</summary>
    public static int? TakeGameOverToReturnTo()
    {
        if (Playing is not null)
        {
            return null;
        }
        int? score = s_gameOverScore;
        s_gameOverScore = null;
        return score;
    }

    /// <summary>Builds a play scene that plays <paramref name="recording"/> back.</summary>
    public static void Watch(RunRecording recording)
    {
        PlayNext(recording);
        SceneManager.LoadScene(recording.Scene);
    }

    /// <summary>Plays the best run back, when there is one this version can play.</summary>
    public static void WatchBest()
    {
        if (BestRun.Current(Runtime.Current) is { } best)
        {
            Watch(best);
        }
    }

    /// <summary>The next build of the recording's scene plays it back (a host loads the scene itself).</summary>
    public static void PlayNext(RunRecording recording)
    {
        ArgumentNullException.ThrowIfNull(recording);
        s_pending = recording;
    }

    /// <summary>Loads the scene again for a run of the player's own.</summary>
    public static void Stop()
    {
        if (Playing is { } player)
        {
            SceneManager.LoadScene(player.Recording.Scene);
        }
    }

    /// <summary>The next build of a play scene runs today's daily challenge.</summary>
    public static void PlayDailyNext() => s_dailyNext = true;

    /// <summary>The UTC day ("yyyy-MM-dd") of the daily challenge the running scene plays (its own or a recorded one), or null.</summary>
    public static string? DailyDay { get; private set; }

    /// <summary>Whether the running scene plays a daily challenge (its own or a recorded one).</summary>
    public static bool DailyRun => DailyDay is not null;

    /// <summary>Seeds the run about to be built and creates its recorder (and its playback, when one was asked for).</summary>
    public static RunRecorder BeginRun(string scene)
    {
        Runtime runtime = Runtime.Current;
        // Taken before the first run replaces the runtime's source, which a playback seeds from its recording.
        IRandomSource host = HostRandom;
        RunRecording? playback = s_pending is { } pending && pending.Scene == scene ? pending : null;
        s_pending = null;
        Playing = null;
        bool daily = s_dailyNext && playback is null;
        s_dailyNext = false;
        if (s_liveClock is not null)
        {
            runtime.DateTime = s_liveClock;
            s_liveClock = null;
        }
        DateOnly today = DailyChallenge.DayOf(runtime.DateTime.UtcNow);
        string? day = playback is null ? daily ? DailyChallenge.DayText(today) : null : playback.Daily;
        DailyDay = day;
        int seed = playback?.Seed ?? (daily ? DailyChallenge.SeedOf(today) : host.NextInt(0, int.MaxValue));
        runtime.Random = new SystemRandomSource(seed);
        int rules = playback?.Rules ?? RunRecording.CurrentRules;
        runtime.Order = RunRecording.FrameOrderOf(rules);
        if (playback is not null)
        {
            s_liveClock = runtime.DateTime;
            runtime.DateTime = RecordedClock(runtime, playback.StartClockUtc);
            BirdController.LastScoreSound = playback.LastScoreSound is { } sound ? GameContent.Shared.Clip(sound) : null;
        }
        var recorderObject = new GameObject(nameof(RunRecorder));
        RunRecorder recorder = recorderObject.AddComponent<RunRecorder>();
        recorder.Begin(rules, scene, seed, runtime.DateTime.UtcNow, KwixMasterRace.IsCopyright(), BirdController.LastScoreSound?.Name, day);
        if (playback is null)
        {
            GameServices.RecordingRun();
            recorder.Ended += run =>
            {
                BestRun.Offer(runtime, run);
                DailyAttempts.Finished(runtime, run);
                SavedRuns.Finished(run);
                ReplayStats.Finished(run);
                GameServices.OfferRun(run.Score, RunRecordingFile.ToJson(run));
            };
            return recorder;
        }
        Playing = recorderObject.AddComponent<ReplayPlayer>();
        Playing.Begin(runtime, playback, recorder, KwixMasterRace.IsCopyright());
        return recorder;
    }

    /// <summary>The recording's clock, moving on with the run's frames rather than with the wall clock.</summary>
    private static OffsetDateTimeSource RecordedClock(Runtime runtime, DateTime startUtc) =>
        new(startUtc, () => DateTime.UnixEpoch.AddSeconds(runtime.Clock.RealTime));
}

using System.Globalization;
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// The daily challenge: on a UTC day every player meets the same pipes and pickups (the day's seed), and the first
/// daily run started that day is the one that scores. Its try is used up the moment it starts: a run left, quit or
/// killed midway scores 0 and leaves nothing to send, and the day's later runs are practice. The scoring run's
/// recording, once it ends, waits in the data directory until it is sent.
/// </summary>
public static class DailyChallenge
{
    public const string PlayedDayKey = "DailyPlayedDay";
    public const string ScoreKey = "DailyScore";
    public const string PendingFileName = "daily-pending.json";

    /// <summary>The daily runs are played in the game's first scene, so that the pipes look alike for everyone too.</summary>
    public const string Scene = GameApp.FirstScene;

    private const uint FnvOffset = 2166136261;
    private const uint FnvPrime = 16777619;

    private static RunRecorder? s_scoringRun;

    static DailyChallenge() => ProgramState.OnReset(static () => s_scoringRun = null);

    /// <summary>The day's scoring run is being played in the running scene.</summary>
    public static bool ScoringRunUnderWay => s_scoringRun is { IsDestroyed: false, Finished: null };

    public static string DayText(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static DateOnly DayOf(DateTime utc) => DateOnly.FromDateTime(utc);

    /// <summary>The seed of a day's runs, the same on every machine and in every version of the rules (FNV-1a of the day's text).</summary>
    public static int SeedOf(DateOnly day)
    {
        uint hash = FnvOffset;
        foreach (char c in $"kwixbird-daily-{DayText(day)}")
        {
            hash = (hash ^ c) * FnvPrime;
        }
        return (int)(hash & int.MaxValue);
    }

    /// <summary>The score of today's scoring run, once it is played.</summary>
    public static int? TodaysScore(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Settings.GetString(PlayedDayKey) == DayText(DayOf(runtime.DateTime.UtcNow)) ? runtime.Settings.GetInt(ScoreKey) : null;
    }

    /// <summary>What a control that starts a daily run says: whether today's scoring run is still to come.</summary>
    public static string ControlText(Runtime runtime) => TodaysScore(runtime) is { } score
        ? $"DAILY: {score.ToString(CultureInfo.InvariantCulture)} (PRACTICE)"
        : "DAILY CHALLENGE";

    /// <summary>Builds the first scene again for a run of today's challenge.</summary>
    public static void Play()
    {
        Replays.PlayDailyNext();
        SceneManager.LoadScene(Scene);
    }

    /// <summary>
    /// A daily run of <paramref name="day"/> has started. When it is the first of its day it is the scoring run: the
    /// try is stored as used, with a score of 0, before the run is played, and the run's end stores its score.
    /// </summary>
    internal static void RunStarted(Runtime runtime, RunRecorder run, string day)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(run);
        if (runtime.Settings.GetString(PlayedDayKey) == day)
        {
            return;
        }
        // The score first: a program stopped between the two writes leaves the 0 under an earlier day, where it counts for nothing.
        runtime.Settings.SetInt(ScoreKey, 0);
        runtime.Settings.SetString(PlayedDayKey, day);
        s_scoringRun = run;
        run.Ended += recording => Scored(runtime, recording);
    }

    /// <summary>The scoring run has ended: its score is the day's, and its recording waits to be sent.</summary>
    private static void Scored(Runtime runtime, RunRecording run)
    {
        string day = run.Daily!;
        runtime.Settings.SetInt(ScoreKey, run.Score);
        if (runtime.DataDirectory is not { } directory)
        {
            return;
        }
        string path = Path.Combine(directory, PendingFileName);
        try
        {
            RunRecordingFile.Write(path, run);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Warning($"The daily run of {day} could not be kept for sending at {path}: {ex.Message}");
        }
    }
}

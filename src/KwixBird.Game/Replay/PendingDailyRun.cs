using KwixBird.Platform;
using KwixBird.Protocol;
using KwixBird.Services.GameServices;

namespace KwixBird.Game;

/// <summary>What became of the daily run that waited to be sent.</summary>
public enum DailySendOutcome
{
    NothingWaiting,
    Stored,

    /// <summary>The server took the run and plays it back before it goes onto the day's board: it stays waiting, and sent again the server answers how its playback went.</summary>
    Checking,
    DayAlreadyScored,
    Refused,
    Failed,
}

/// <summary>
/// The day's scoring run, kept in the data directory when it ended, goes to the server's daily board at each
/// successful sign-in (offline play sends it at the next one). It is removed once the server has answered for it,
/// set aside when the server refuses it for good, and kept for the next try otherwise; while the server is still
/// playing it back it stays, and sending it again asks how that went (the server answers a resend from its store).
/// </summary>
public static class PendingDailyRun
{
    public static void Send(Runtime runtime, Action<DailySendOutcome>? done = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        string? path = runtime.DataDirectory is { } directory ? Path.Combine(directory, DailyChallenge.PendingFileName) : null;
        if (path is null || !File.Exists(path))
        {
            done?.Invoke(DailySendOutcome.NothingWaiting);
            return;
        }
        RecordingRead read = RunRecordingFile.Read(path);
        if (read.Recording is not { Daily: { } day })
        {
            SetAside(runtime.Log, path, read.Problem ?? "it is not a daily run");
            done?.Invoke(DailySendOutcome.Refused);
            return;
        }
        string body = DailyBody(read.Recording);
        GameServices.SendSigned(
            token => WebRequest.PostJson(Routes.DailyScoresOf(day), body, token),
            answer =>
            {
                DailySendOutcome outcome = Answered(runtime.Log, path, day, answer);
                done?.Invoke(outcome);
            },
            (_, _) => done?.Invoke(DailySendOutcome.Failed));
    }

    private static DailySendOutcome Answered(Log log, string path, string day, WebRequest answer)
    {
        if (answer.Status == 202)
        {
            return DailySendOutcome.Checking;
        }
        if (answer.Error.Length == 0)
        {
            Delete(log, path);
            try
            {
                return Bodies.Read(answer.Text, ProtocolJson.Default.DailyScoreAnswer).Stored ? DailySendOutcome.Stored : DailySendOutcome.DayAlreadyScored;
            }
            catch (FormatException)
            {
                return DailySendOutcome.DayAlreadyScored;
            }
        }
        if (IsRefusedForGood(answer.Status))
        {
            SetAside(log, path, $"the server refused it ({answer.Status}: {answer.Text})");
            return DailySendOutcome.Refused;
        }
        log.Warning($"The daily run of {day} could not be sent ({answer.Error}); it is sent again at the next sign-in.");
        return DailySendOutcome.Failed;
    }

    /// <summary>The report of a run: its recording, in the recording's own JSON.</summary>
    private static string DailyBody(RunRecording recording) =>
        Bodies.Write(new DailyScoreReport(RunRecordingFile.ToElement(recording)), ProtocolJson.Default.DailyScoreReport);

    /// <summary>A 4xx other than a lapsed sign-in, a timeout or a rate limit would be refused again.</summary>
    private static bool IsRefusedForGood(int status) => status is >= 400 and < 500 and not (401 or 408 or 429);

    private static void Delete(Log log, string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The daily run that was sent could not be removed from {path}: {ex.Message}");
        }
    }

    private static void SetAside(Log log, string path, string why)
    {
        try
        {
            log.Warning($"The daily run waiting to be sent was set aside as {Path.GetFileName(AtomicFile.SetAside(path))}: {why}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The daily run waiting to be sent ({why}) could not be set aside: {ex.Message}");
        }
    }
}

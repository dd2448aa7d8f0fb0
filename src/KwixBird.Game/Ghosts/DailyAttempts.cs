using System.Globalization;
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// The player's daily attempts, practice included, kept in the data directory's "daily-runs" folder as one
/// recording a day: the day's best attempt (a later attempt replaces it only with a higher score). Days older than
/// <see cref="KeptDays"/> are deleted whenever a day's best is written.
/// </summary>
public static class DailyAttempts
{
    public const string FolderName = "daily-runs";
    public const int KeptDays = 7;

    private const string Extension = ".json";

    private static (string Day, int Score)? s_known;

    static DailyAttempts() => ProgramState.OnReset(static () => s_known = null);

    /// <summary>The file of a day's best attempt, or null without a data directory.</summary>
    public static string? PathOf(Runtime runtime, string day)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.DataDirectory is { } data ? Path.Combine(data, FolderName, day + Extension) : null;
    }

    /// <summary>A daily run of the player's own has ended: it becomes its day's best when it beats the one kept.</summary>
    public static void Finished(Runtime runtime, RunRecording run)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(run);
        if (run.Daily is not { } day || PathOf(runtime, day) is not { } path)
        {
            return;
        }
        if (KeptScore(path, day) is { } kept && kept >= run.Score)
        {
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            RunRecordingFile.Write(path, run);
            s_known = (day, run.Score);
            Prune(runtime, Path.GetDirectoryName(path)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Warning($"The daily attempt of {day} could not be kept at {path}: {ex.Message}");
        }
    }

    /// <summary>The day's best attempt as JSON text, or null when none is kept (or it cannot be read). Safe on any thread.</summary>
    public static string? ReadBest(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            var info = new FileInfo(path);
            return info.Exists && info.Length <= RunRecordingFile.MaxBytes ? File.ReadAllText(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static int? KeptScore(string path, string day)
    {
        if (s_known is { } known && known.Day == day)
        {
            return known.Score;
        }
        int? score = RunRecordingFile.Read(path).Recording?.Score;
        if (score is { } found)
        {
            s_known = (day, found);
        }
        return score;
    }

    /// <summary>Deletes the kept days before the last <see cref="KeptDays"/> (by the game's clock); other files are left alone.</summary>
    private static void Prune(Runtime runtime, string folder)
    {
        DateOnly oldest = DailyChallenge.DayOf(runtime.DateTime.UtcNow).AddDays(1 - KeptDays);
        foreach (string file in Directory.EnumerateFiles(folder, "*" + Extension))
        {
            if (DateOnly.TryParseExact(Path.GetFileNameWithoutExtension(file), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateOnly day) && day < oldest)
            {
                File.Delete(file);
            }
        }
    }
}

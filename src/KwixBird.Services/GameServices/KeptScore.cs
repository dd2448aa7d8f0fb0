using System.Globalization;
using KwixBird.Platform;

namespace KwixBird.Services.GameServices;

/// <summary>
/// The one score kept for the next sign-in, as "board score" in the tamper-resistant store (the game has one board),
/// with the recording of the run that made it in the data directory, so that it can still raise the best.
/// </summary>
internal static class KeptScore
{
    private const string Key = "gameservices_pending_score";
    private const string RecordingFile = "gameservices-kept-run.json";

    public static void Keep(string board, long score, string? recording)
    {
        long kept = Of(board);
        if (score > kept)
        {
            ObscuredPrefs.SetString(Key, string.Create(CultureInfo.InvariantCulture, $"{board} {score}"));
            KeepRecording(recording);
        }
        else if (score == kept && recording is not null && RecordingOf(board, score) is null)
        {
            KeepRecording(recording);
        }
    }

    /// <summary>A report of <paramref name="score"/> went through, or was refused for good: a kept score it covers is no longer needed.</summary>
    public static void Done(string board, long score)
    {
        if (Read() is { } kept && kept.Board == board && kept.Score <= score)
        {
            ObscuredPrefs.DeleteKey(Key);
            KeepRecording(null);
        }
    }

    public static long Of(string board) => Read() is { } kept && kept.Board == board ? kept.Score : -1;

    /// <summary>The kept recording of the kept score, when it is that score's.</summary>
    public static string? RecordingOf(string board, long score)
    {
        if (Of(board) != score || PathOf() is not { } path || !File.Exists(path))
        {
            return null;
        }
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The kept score's recording cannot be read: {ex.Message}");
            return null;
        }
    }

    public static (string Board, long Score)? Read()
    {
        string[] parts = (ObscuredPrefs.GetString(Key) ?? string.Empty).Split(' ');
        return parts.Length == 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long score) ? (parts[0], score) : null;
    }

    private static void KeepRecording(string? recording)
    {
        if (PathOf() is not { } path)
        {
            return;
        }
        try
        {
            if (recording is null)
            {
                File.Delete(path);
            }
            else
            {
                AtomicFile.WriteAllText(path, recording);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The kept score's recording cannot be kept: {ex.Message}");
        }
    }

    private static string? PathOf() => Runtime.Current.DataDirectory is { } directory ? Path.Combine(directory, RecordingFile) : null;
}

using System.Globalization;
using KwixBird.Platform;
using KwixBird.Services.GameServices;

namespace KwixBird.Game;

/// <summary>
/// Runs shared as files: a save writes the run the game-over panel is shown for (the player's last one, or the one
/// just watched) to the "runs" folder of the data directory, and a file given to the game (dropped on its window)
/// plays.
/// </summary>
public static class SavedRuns
{
    public const string FolderName = "runs";
    public const string SavedText = "Run saved as {0}";
    public const string NotSavedText = "The run could not be saved";
    public const string NotPlayedText = "{0} is not a run this game can play";

    private static RunRecording? s_last;

    static SavedRuns() => ProgramState.OnReset(static () => s_last = null);

    /// <summary>The run a save would write: the playback's recording while one runs, else the player's last finished run.</summary>
    public static RunRecording? Shown => Replays.Playing?.Recording ?? s_last;

    /// <summary>The player's run that has just ended.</summary>
    public static void Finished(RunRecording run) => s_last = run;

    /// <summary>Writes <see cref="Shown"/> to a file of its own and says in a toast which (or why not).</summary>
    public static void SaveShown()
    {
        if (Shown is not { } run)
        {
            return;
        }
        Runtime runtime = Runtime.Current;
        if (Save(runtime, run) is { } path)
        {
            GameServices.ShowToast(string.Format(CultureInfo.InvariantCulture, SavedText, Path.Combine(FolderName, Path.GetFileName(path))), ToastLength.Long);
        }
        else
        {
            GameServices.ShowToast(NotSavedText, ToastLength.Short);
        }
    }

    /// <summary>Plays the recording at <paramref name="path"/>; a file that is none this version plays is named in a toast and nothing else changes.</summary>
    public static void Play(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        RecordingRead read = RunRecordingFile.Read(path);
        if (read.Recording is { } recording)
        {
            Replays.Watch(recording);
            return;
        }
        Runtime.Current.Log.Info($"The file {path} is not played: {read.Problem}.");
        GameServices.ShowToast(string.Format(CultureInfo.InvariantCulture, NotPlayedText, Path.GetFileName(path)), ToastLength.Long);
    }

    /// <summary>Saves <paramref name="run"/> under a name of its own (its start time and score); null when it could not be saved.</summary>
    public static string? Save(Runtime runtime, RunRecording run)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(run);
        if (runtime.DataDirectory is not { } data)
        {
            runtime.Log.Warning("A run cannot be saved without a data directory.");
            return null;
        }
        string folder = Path.Combine(data, FolderName);
        string stem = string.Create(CultureInfo.InvariantCulture, $"{(run.Daily is null ? "run" : "daily")}-{run.StartClockUtc:yyyyMMdd-HHmmss}-{run.Score}");
        try
        {
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, stem + ".json");
            for (int copy = 2; File.Exists(path); copy++)
            {
                path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{stem}-{copy}.json"));
            }
            RunRecordingFile.Write(path, run);
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Warning($"The run could not be saved to {folder}: {ex.Message}");
            return null;
        }
    }
}

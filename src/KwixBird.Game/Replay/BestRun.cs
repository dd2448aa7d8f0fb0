using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// The recording of the highest-scoring run, kept in the data directory. A damaged file is set aside and a file of
/// other rules is replaced by the next run that ends; neither is ever played.
/// </summary>
public static class BestRun
{
    public const string FileName = "best-run.json";

    private static RunRecording? s_best;
    private static bool s_loaded;
    private static (string Path, Task<RecordingRead> Read)? s_reading;

    static BestRun() => ProgramState.OnReset(static () =>
    {
        s_best = null;
        s_loaded = false;
        s_reading = null;
    });

    /// <summary>
    /// Starts reading the kept run on another thread. Read at the first death instead, its file and the first use of
    /// the JSON reader held that frame back long enough for the sound to run dry.
    /// </summary>
    public static void ReadAhead(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!s_loaded && PathOf(runtime) is { } path && File.Exists(path))
        {
            s_reading = (path, Task.Run(() => RunRecordingFile.Read(path)));
        }
    }

    /// <summary>The best run that this version can play back, if any.</summary>
    public static RunRecording? Current(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!s_loaded)
        {
            s_loaded = true;
            s_best = Load(runtime);
        }
        return s_best;
    }

    /// <summary>Keeps the run when it beats the best one; a run that cannot be saved is still watchable until exit.</summary>
    public static void Offer(Runtime runtime, RunRecording run)
    {
        ArgumentNullException.ThrowIfNull(run);
        if (Current(runtime) is { } best && best.Score >= run.Score)
        {
            return;
        }
        s_best = run;
        if (PathOf(runtime) is not { } path)
        {
            return;
        }
        try
        {
            RunRecordingFile.Write(path, run);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Warning($"The best run could not be saved to {path}: {ex.Message}");
        }
    }

    private static RunRecording? Load(Runtime runtime)
    {
        (string Path, Task<RecordingRead> Read)? reading = s_reading;
        s_reading = null;
        if (PathOf(runtime) is not { } path || !File.Exists(path))
        {
            return null;
        }
        RecordingRead read = reading is { } ahead && ahead.Path == path ? ahead.Read.GetAwaiter().GetResult() : RunRecordingFile.Read(path);
        if (read.Damaged)
        {
            SetAside(runtime, path, read.Problem!);
        }
        else if (read.Recording is null)
        {
            runtime.Log.Info($"The best run is not kept: {read.Problem}.");
        }
        return read.Recording;
    }

    private static void SetAside(Runtime runtime, string path, string problem)
    {
        try
        {
            string aside = AtomicFile.SetAside(path);
            runtime.Log.Warning($"The best run was set aside as {Path.GetFileName(aside)}: {problem}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Warning($"The best run is damaged ({problem}) and could not be set aside: {ex.Message}");
        }
    }

    private static string? PathOf(Runtime runtime) => runtime.DataDirectory is { } directory ? Path.Combine(directory, FileName) : null;
}

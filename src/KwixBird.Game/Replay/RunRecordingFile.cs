using System.Text.Json;
using KwixBird.Game.Content;
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>The outcome of reading a recording: the recording, or why it cannot be played and whether the file is damaged.</summary>
public sealed record RecordingRead(RunRecording? Recording, string? Problem, bool Damaged)
{
    public static RecordingRead Ok(RunRecording recording) => new(recording, null, false);

    public static RecordingRead Refused(string problem) => new(null, problem, false);

    public static RecordingRead Broken(string problem) => new(null, problem, true);
}

/// <summary>Reads and writes recordings as small JSON files, refusing a file of another layout or other rules.</summary>
public static class RunRecordingFile
{
    /// <summary>Recordings of an hour of play stay well below this.</summary>
    public const long MaxBytes = 4 * 1024 * 1024;

    public static string ToJson(RunRecording recording) => JsonSerializer.Serialize(recording, RecordingJson.Default.RunRecording);

    /// <summary>The recording's JSON as an element, for a body that carries it inside its own.</summary>
    public static JsonElement ToElement(RunRecording recording) => JsonSerializer.SerializeToElement(recording, RecordingJson.Default.RunRecording);

    public static void Write(string path, RunRecording recording) => AtomicFile.WriteAllText(path, ToJson(recording));

    /// <summary>Reads a recording file; a missing, unreadable, damaged or foreign file is refused with the reason.</summary>
    public static RecordingRead Read(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return RecordingRead.Refused($"there is no recording at {path}");
            }
            // Checked before the text is loaded, so an oversized file never fills memory.
            if (info.Length > MaxBytes)
            {
                return RecordingRead.Broken($"{path} is too large to be a recording ({info.Length} bytes)");
            }
            return Parse(File.ReadAllText(path), path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Not marked damaged: a locked or forbidden file may still hold a good recording.
            return RecordingRead.Refused($"{path} cannot be read: {ex.Message}");
        }
    }

    public static RecordingRead Parse(string json, string source)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            JsonElement root = document.RootElement;
            int format = NumberOf(root, "format");
            if (format != RunRecording.CurrentFormat)
            {
                return RecordingRead.Refused($"{source} is not a recording this version of the game can read (layout {format}, this version reads {RunRecording.CurrentFormat})");
            }
            int rules = NumberOf(root, "rules");
            if (!RunRecording.CanPlay(rules))
            {
                return RecordingRead.Refused($"{source} was recorded by another version of the game (rules {rules}; this version plays rules {RunRecording.PlayableRulesText}) and cannot be played back exactly");
            }
            RunRecording? recording = root.Deserialize(RecordingJson.Default.RunRecording);
            return recording is not null && IsWhole(recording)
                ? RecordingRead.Ok(recording)
                : RecordingRead.Broken($"{source} is damaged: its frames or scene are not those of a run");
        }
        catch (JsonException ex)
        {
            return RecordingRead.Broken($"{source} is damaged: {ex.Message}");
        }
    }

    /// <summary>
    /// A missing property or a number outside int gives 0, which matches neither current version,
    /// so Parse refuses it.
    /// </summary>
    private static int NumberOf(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out JsonElement value) && value.TryGetInt32(out int n) ? n : 0;

    /// <summary>Frames in order within the run, known scene and sound, score not negative, the last mark the run's end and score.</summary>
    private static bool IsWhole(RunRecording r)
    {
        if (r.Scene is not (SceneNames.Ordinary or SceneNames.Copyright) || r.EndFrame < 1 || r.Score < 0 || r.Inputs is null || r.Marks is null
            || (r.LastScoreSound is { } sound && !GameContent.Shared.ClipNames.Contains(sound, StringComparer.Ordinal))
            || r.Marks.Count == 0 || r.Marks[^1].Frame != r.EndFrame || r.Marks[^1].Score != r.Score)
        {
            return false;
        }
        int previous = 0;
        foreach (RecordedInput input in r.Inputs)
        {
            if (input.Frame <= previous || input.Frame > r.EndFrame || !float.IsFinite(input.X) || !float.IsFinite(input.Y))
            {
                return false;
            }
            previous = input.Frame;
        }
        previous = 0;
        foreach (RunMark mark in r.Marks)
        {
            if (mark.Frame <= previous || mark.Frame > r.EndFrame)
            {
                return false;
            }
            previous = mark.Frame;
        }
        return true;
    }
}

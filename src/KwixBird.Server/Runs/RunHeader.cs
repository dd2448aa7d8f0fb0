using System.Buffers;
using System.Security.Cryptography;
using System.Text.Json;
using KwixBird.Game;

namespace KwixBird.Server.Runs;

/// <summary>
/// What a recording says of itself, read without playing it: its scene, seed, day, length and claimed score, and
/// the digest that names the run (its scene, seed, day and every recorded press), so that a resend and a copy are
/// known without a playback.
/// </summary>
internal sealed record RunHeader(string Scene, int Seed, string? Daily, int EndFrame, int Score, string Digest)
{
    /// <summary>Six hours of play: no run is longer, and a recording that says so is not one.</summary>
    public const int MaxFrames = 6 * 60 * 60 * 60;

    /// <summary>The header, or the problem that keeps the recording from being played back at all.</summary>
    public static (RunHeader? Header, string? Problem) Read(JsonElement root, ServerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (root.ValueKind != JsonValueKind.Object)
        {
            return (null, "The recording must be a JSON object.");
        }
        if (Number(root, "format") != RunRecording.CurrentFormat)
        {
            return (null, $"The recording's \"format\" must be {RunRecording.CurrentFormat}, the layout this server reads.");
        }
        if (Number(root, "rules") is not { } rules || !RunRecording.CanPlay(rules))
        {
            return (null, $"The recording's \"rules\" must be {RunRecording.PlayableRulesText}: the rules this server plays back exactly.");
        }
        string? scene = Text(root, "scene");
        if (scene is not (SceneNames.Ordinary or SceneNames.Copyright))
        {
            return (null, $"The recording's \"scene\" must be \"{SceneNames.Ordinary}\" or \"{SceneNames.Copyright}\".");
        }
        if (Number(root, "seed") is not { } seed)
        {
            return (null, "The recording's \"seed\" must be a 32-bit integer.");
        }
        if (!root.TryGetProperty("daily", out JsonElement dailyElement) || dailyElement.ValueKind is not (JsonValueKind.Null or JsonValueKind.String))
        {
            return (null, "The recording's \"daily\" must be the day of its challenge or null.");
        }
        if (Number(root, "endFrame") is not (>= 1 and <= MaxFrames and int endFrame))
        {
            return (null, $"The recording's \"endFrame\" must be 1 to {MaxFrames}.");
        }
        if (Number(root, "score") is not (>= 0 and int score))
        {
            return (null, "The recording's \"score\" must be an integer from 0.");
        }
        if (score > MostPointsIn(endFrame, settings))
        {
            return (null, $"A run of {endFrame} frames cannot score {score}.");
        }
        if (!root.TryGetProperty("inputs", out JsonElement inputs) || inputs.ValueKind != JsonValueKind.Array)
        {
            return (null, "The recording's \"inputs\" must be an array.");
        }
        if (!EndsAt(root, endFrame, score))
        {
            return (null, $"The recording's last mark must be its end: frame {endFrame} with score {score}.");
        }
        return (new RunHeader(scene, seed, dailyElement.GetString(), endFrame, score, DigestOf(root, inputs)), null);
    }

    /// <summary>The fastest scoring there is, with the burst allowed on top: a header that claims more is refused unplayed.</summary>
    public static long MostPointsIn(int frames, ServerSettings settings) =>
        settings.ScoreBurstAllowance + (settings.MaxPointsPerSecond * frames / 60);

    private static bool EndsAt(JsonElement root, int endFrame, int score)
    {
        if (!root.TryGetProperty("marks", out JsonElement marks) || marks.ValueKind != JsonValueKind.Array || marks.GetArrayLength() == 0)
        {
            return false;
        }
        JsonElement last = marks[marks.GetArrayLength() - 1];
        return last.ValueKind == JsonValueKind.Object && Number(last, "frame") == endFrame && Number(last, "score") == score;
    }

    private static string DigestOf(JsonElement root, JsonElement inputs)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartArray();
            root.GetProperty("scene").WriteTo(writer);
            root.GetProperty("seed").WriteTo(writer);
            root.GetProperty("daily").WriteTo(writer);
            inputs.WriteTo(writer);
            writer.WriteEndArray();
        }
        return Convert.ToHexStringLower(SHA256.HashData(buffer.WrittenSpan));
    }

    private static int? Number(JsonElement o, string name) =>
        o.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) ? n : null;

    private static string? Text(JsonElement o, string name) =>
        o.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}

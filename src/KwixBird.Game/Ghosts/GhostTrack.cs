using System.Buffers;
using System.Text;
using System.Text.Json;

namespace KwixBird.Game;

/// <summary>
/// Where a recorded run's bird was in every frame of play, from the frame its run started (the ready screen went)
/// to the one it ended in: the frames the game clock stood still in (the pause menu) are left out, so a ghost drawn
/// from it keeps step with the pipes of a run that pauses elsewhere.
/// </summary>
public sealed class GhostTrack
{
    /// <summary>Frames of play a track may have: an hour of play, well past any recording the game reads.</summary>
    public const int MaxFrames = 60 * 60 * 60;

    public GhostTrack(float[] x, float[] y, float[] angle, int endFrame, int score)
    {
        ArgumentNullException.ThrowIfNull(x);
        ArgumentNullException.ThrowIfNull(y);
        ArgumentNullException.ThrowIfNull(angle);
        if (x.Length != y.Length || x.Length != angle.Length || x.Length == 0)
        {
            throw new ArgumentException("A track has one position and angle for each of at least one frame.", nameof(x));
        }
        (X, Y, Angle, EndFrame, Score) = (x, y, angle, endFrame, score);
    }

    public float[] X { get; }
    public float[] Y { get; }

    /// <summary>The bird's tilt in degrees, as its transform's rotation about z.</summary>
    public float[] Angle { get; }

    /// <summary>The recording's frame in which the run's end was seen.</summary>
    public int EndFrame { get; }

    public int Score { get; }

    public int Count => X.Length;
}

/// <summary>A track as the track process writes it: one JSON object, each frame of play an [x, y, angle] triple.</summary>
public static class GhostTrackText
{
    public static string ToJson(GhostTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("endFrame", track.EndFrame);
            json.WriteNumber("score", track.Score);
            json.WriteStartArray("frames");
            for (int i = 0; i < track.Count; i++)
            {
                json.WriteStartArray();
                json.WriteNumberValue(track.X[i]);
                json.WriteNumberValue(track.Y[i]);
                json.WriteNumberValue(track.Angle[i]);
                json.WriteEndArray();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The track in <paramref name="text"/>; a text that is no whole track is refused with the reason.</summary>
    public static GhostTrack Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            using JsonDocument document = JsonDocument.Parse(text);
            JsonElement root = document.RootElement;
            JsonElement frames = root.GetProperty("frames");
            int count = frames.GetArrayLength();
            if (count is 0 or > GhostTrack.MaxFrames)
            {
                throw new FormatException($"a track has 1 to {GhostTrack.MaxFrames} frames, not {count}");
            }
            float[] x = new float[count], y = new float[count], angle = new float[count];
            int i = 0;
            foreach (JsonElement frame in frames.EnumerateArray())
            {
                if (frame.GetArrayLength() != 3)
                {
                    throw new FormatException($"frame {i} is not an [x, y, angle] triple");
                }
                (x[i], y[i], angle[i]) = (Finite(frame[0]), Finite(frame[1]), Finite(frame[2]));
                i++;
            }
            return new GhostTrack(x, y, angle, root.GetProperty("endFrame").GetInt32(), root.GetProperty("score").GetInt32());
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException)
        {
            throw new FormatException($"the track is damaged: {ex.Message}", ex);
        }
    }

    private static float Finite(JsonElement value) =>
        value.GetSingle() is var f && float.IsFinite(f) ? f : throw new FormatException("a track's numbers are finite");
}

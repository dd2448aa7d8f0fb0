/*
 * Converts one analytics event to a line of JSON and back. New gives it an id and a UTC time,
 * ToJson writes it and TryParse reads it, answering false for a malformed line. Both directions
 * share the property names and the time format, so changing them makes lines already written
 * unreadable.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace KwixBird.Services.Analytics;

/// <summary>One custom event with its one entry, as the journal keeps it and the server takes it.</summary>
internal readonly record struct AnalyticsEvent(string Id, string Name, string Key, string Value, DateTime Time, bool Engine)
{
    /// <summary>
    /// The Z is a literal and converts nothing, so Time must already be UTC. Digits below a
    /// millisecond are cut: 0.1239 s is written as .123.
    /// </summary>
    private const string TimeFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";

    /// <summary>
    /// ToUniversalTime takes a time of unspecified kind as local and shifts it.
    /// </summary>
    public static AnalyticsEvent New(string name, string key, string value, DateTime utc, bool engine) =>
        new(Guid.CreateVersion7().ToString("N"), name, key, value, DateTime.SpecifyKind(utc.ToUniversalTime(), DateTimeKind.Utc), engine);

    /// <summary>The event as one line of JSON, without the line break.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it; the buffer is incomplete until this block ends.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("id", Id);
            json.WriteString("name", Name);
            json.WriteString("key", Key);
            json.WriteString("value", Value);
            json.WriteString("time", Time.ToString(TimeFormat, CultureInfo.InvariantCulture));
            json.WriteBoolean("engine", Engine);
            json.WriteEndObject();
        }
        // GetBuffer returns the whole backing array, often longer than the text, so Length bounds
        // it.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    public static bool TryParse(string line, out AnalyticsEvent parsed)
    {
        parsed = default;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(line);
            JsonElement e = doc.RootElement;
            if (e.ValueKind != JsonValueKind.Object)
            {
                return false;
            }
            parsed = new AnalyticsEvent(
                Text(e, "id"), Text(e, "name"), Text(e, "key"), Text(e, "value"),
                DateTime.ParseExact(Text(e, "time"), TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal),
                e.GetProperty("engine").GetBoolean());
            // An empty id gives false with parsed already filled, so read parsed only after true.
            return parsed.Id.Length > 0;
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return false;
        }
    }

    /// <summary>
    /// A JSON null becomes a FormatException, which TryParse turns into false.
    /// </summary>
    private static string Text(JsonElement e, string name) => e.GetProperty(name).GetString() ?? throw new FormatException($"'{name}' is null");
}

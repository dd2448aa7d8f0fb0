using System.Text.Json;

namespace KwixBird.Platform;

/// <summary>
/// Reads a JSON object into a map from text keys to values: texts, numbers (long when whole, else double),
/// booleans, null, nested maps and lists.
/// </summary>
public static class JsonReader
{
    /// <exception cref="FormatException">The text is not JSON, or its value is not an object.</exception>
    public static Dictionary<string, object?> ParseObject(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            using JsonDocument document = JsonDocument.Parse(text);
            return document.RootElement.ValueKind == JsonValueKind.Object
                ? ObjectOf(document.RootElement)
                : throw new FormatException($"the JSON value is {document.RootElement.ValueKind}, not an object");
        }
        catch (JsonException ex)
        {
            throw new FormatException($"not JSON: {ex.Message}", ex);
        }
    }

    private static Dictionary<string, object?> ObjectOf(JsonElement element)
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (JsonProperty member in element.EnumerateObject())
        {
            map[member.Name] = ValueOf(member.Value);
        }
        return map;
    }

    private static object? ValueOf(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => ObjectOf(element),
        JsonValueKind.Array => element.EnumerateArray().Select(ValueOf).ToList(),
        JsonValueKind.String => element.GetString(),
        JsonValueKind.Number => element.TryGetInt64(out long whole) ? (object)whole : element.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };
}

using System.Globalization;
using System.Text.Json;

namespace KwixBird.Platform;

/// <summary>
/// Stored settings: integers, floats and texts by key, kept in one JSON file that every change rewrites atomically.
/// A float is written with a fraction or an exponent (12.0), an integer without, so each reads back as its own kind only.
/// A file that cannot be read is set aside, logged once, and the defaults are used; one that can be neither read nor set
/// aside stays as it is and is never written over.
/// Copies of the program may share the file: a save re-reads it under the storage lock and keeps the values other copies
/// wrote, except for the keys this copy changed since (and for <see cref="KeepLargest"/> keys, the larger integer wins).
/// </summary>
public sealed class SettingsStore
{
    private readonly StoreFile<JsonElement> _file;
    private readonly Dictionary<string, JsonElement> _values;
    private readonly HashSet<string> _keepLargest = new(StringComparer.Ordinal);

    internal SettingsStore(string? path, Log log, StorageLock? storageLock = null)
    {
        FilePath = path;
        _file = new StoreFile<JsonElement>(path, "Settings file", log, storageLock, ParseObject,
            static values => JsonSerializer.Serialize(values, StorageJson.Indented.DictionaryStringJsonElement), StoredIsLarger);
        _values = _file.Values;
        _file.Load();
    }

    public string? FilePath { get; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The stored integer, or the default when the key is absent or holds something else.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out JsonElement v) && AsInt(v) is { } i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out JsonElement v) && v.ValueKind == JsonValueKind.Number && !v.TryGetInt64(out _)
            && v.TryGetSingle(out float f) && float.IsFinite(f) ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;

    public bool GetBool(string key, bool defaultValue = false) => GetInt(key, defaultValue ? 1 : 0) != 0;

    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value, StorageJson.Default.Int32));

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), $"Setting '{key}' cannot store {value.ToString(CultureInfo.InvariantCulture)}.");
        }
        string text = value.ToString("R", CultureInfo.InvariantCulture);
        if (text.AsSpan().IndexOfAny('.', 'E', 'e') < 0)
        {
            text += ".0";
        }
        using JsonDocument number = JsonDocument.Parse(text);
        Set(key, number.RootElement.Clone());
    }

    public void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value ?? string.Empty, StorageJson.Default.String));

    /// <summary>A boolean is stored as the integer 1 or 0.</summary>
    public void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            _file.Changed(key);
        }
    }

    /// <summary>Whoever saves last, the integer stored under <paramref name="key"/> is the largest any copy stored (a best score).</summary>
    public void KeepLargest(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        _keepLargest.Add(key);
    }

    private static int? AsInt(JsonElement v) => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : null;

    private void Set(string key, JsonElement value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        _values[key] = value;
        _file.Changed(key);
    }

    private bool StoredIsLarger(string key, JsonElement stored, JsonElement mine) => _keepLargest.Contains(key) && AsInt(stored) > AsInt(mine);

    private static Dictionary<string, JsonElement> ParseObject(byte[] content)
    {
        using JsonDocument doc = JsonDocument.Parse(StoredFile.Text(content));
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("the file does not hold an object");
        }
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (JsonProperty p in doc.RootElement.EnumerateObject())
        {
            values[p.Name] = p.Value.Clone();
        }
        return values;
    }
}

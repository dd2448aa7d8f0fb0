using System.Globalization;
using System.Text;
using System.Text.Json;

namespace KwixBird.Platform;

/// <summary>
/// Stored settings: integers, floats and texts by key, kept in one JSON file that every change rewrites atomically.
/// A float is written with a fraction or an exponent (12.0), an integer without, so each reads back as its own kind only.
/// A file that cannot be read is set aside, logged once, and the defaults are used.
/// </summary>
public sealed class SettingsStore
{
    private readonly string? _path;
    private readonly Log _log;
    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);

    public SettingsStore(string? path, Log log)
    {
        _path = path;
        _log = log;
        Load();
    }

    public string? FilePath => _path;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The stored integer, or the default when the key is absent or holds something else.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out JsonElement v) && v.ValueKind == JsonValueKind.Number && !v.TryGetInt64(out _)
            && v.TryGetSingle(out float f) && float.IsFinite(f) ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;

    public bool GetBool(string key, bool defaultValue = false) => GetInt(key, defaultValue ? 1 : 0) != 0;

    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));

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

    public void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value ?? string.Empty));

    /// <summary>A boolean is stored as the integer 1 or 0.</summary>
    public void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            Save();
        }
    }

    private void Set(string key, JsonElement value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        _values[key] = value;
        Save();
    }

    private void Save()
    {
        if (_path is null)
        {
            return;
        }
        try
        {
            AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(_values, s_writeOptions));
        }
        catch (IOException ex)
        {
            _log.Error($"Settings could not be saved to {_path}: {ex.Message}");
        }
        catch (UnauthorizedAccessException ex)
        {
            _log.Error($"Settings could not be saved to {_path}: {ex.Message}");
        }
    }

    private static readonly JsonSerializerOptions s_writeOptions = new() { WriteIndented = true };

    private void Load()
    {
        if (_path is null || !File.Exists(_path))
        {
            return;
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(_path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the file does not hold an object");
            }
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                _values[p.Name] = p.Value.Clone();
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or DecoderFallbackException)
        {
            _values.Clear();
            string aside = AtomicFile.SetAside(_path);
            _log.Warning($"Settings file {_path} could not be read ({ex.Message}); kept as {aside}, defaults in use.");
        }
    }
}

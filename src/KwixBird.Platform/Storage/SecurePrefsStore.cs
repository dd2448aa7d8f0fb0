using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace KwixBird.Platform;

/// <summary>
/// Tamper-resistant preferences: texts and integers stored with an HMAC under a per-install key that lives in
/// the data directory. A value whose HMAC does not match reads as absent and is logged, never trusted.
/// </summary>
public sealed class SecurePrefsStore
{
    private const string FileName = "secure-prefs.json";
    private const string KeyFileName = "install.key";
    private readonly string? _path;
    private readonly string? _keyPath;
    private readonly Log _log;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private byte[]? _key;

    public SecurePrefsStore(string? dataDirectory, Log log)
    {
        _log = log;
        if (dataDirectory is not null)
        {
            _path = Path.Combine(dataDirectory, FileName);
            _keyPath = Path.Combine(dataDirectory, KeyFileName);
        }
        Load();
    }

    public bool HasKey(string key) => TryRead(key, out _);

    public string? GetString(string key, string? defaultValue = null) =>
        TryRead(key, out Entry e) && e.Kind == "s" ? e.Value : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        TryRead(key, out Entry e) && e.Kind == "i" && int.TryParse(e.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : defaultValue;

    public void SetString(string key, string value) => Write(key, "s", value);

    public void SetInt(string key, int value) => Write(key, "i", value.ToString(CultureInfo.InvariantCulture));

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key))
        {
            Save();
        }
    }

    private bool TryRead(string key, out Entry entry)
    {
        if (!_entries.TryGetValue(key, out entry!))
        {
            return false;
        }
        if (!MacMatches(key, entry))
        {
            _log.Warning($"Stored value '{key}' failed its authentication check and is ignored.");
            _entries.Remove(key);
            return false;
        }
        return true;
    }

    private bool MacMatches(string key, Entry entry)
    {
        Span<byte> stored = stackalloc byte[64];
        return Convert.TryFromBase64String(entry.Mac, stored, out int length)
            && CryptographicOperations.FixedTimeEquals(stored[..length], Mac(key, entry.Kind, entry.Value));
    }

    private void Write(string key, string kind, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        _entries[key] = new Entry(kind, value, Convert.ToBase64String(Mac(key, kind, value)));
        Save();
    }

    private byte[] Mac(string key, string kind, string value)
    {
        byte[] message = Encoding.UTF8.GetBytes($"{key.Length}:{key}|{kind}|{value}");
        return HMACSHA256.HashData(InstallKey(), message);
    }

    private byte[] InstallKey()
    {
        if (_key is not null)
        {
            return _key;
        }
        if (_keyPath is not null && File.Exists(_keyPath))
        {
            byte[] stored = File.ReadAllBytes(_keyPath);
            if (stored.Length == 32)
            {
                return _key = stored;
            }
            _log.Warning($"Install key {_keyPath} is damaged; a new key is made and older protected values no longer count.");
        }
        _key = RandomNumberGenerator.GetBytes(32);
        if (_keyPath is not null)
        {
            try
            {
                AtomicFile.WriteAllBytes(_keyPath, _key, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _log.Error($"Install key could not be saved to {_keyPath} ({ex.Message}); protected values will not be trusted after a restart.");
            }
        }
        return _key;
    }

    private void Save()
    {
        if (_path is null)
        {
            return;
        }
        try
        {
            AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(_entries));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Protected settings could not be saved to {_path}: {ex.Message}");
        }
    }

    private void Load()
    {
        if (_path is null || !File.Exists(_path))
        {
            return;
        }
        try
        {
            Dictionary<string, Entry>? stored = JsonSerializer.Deserialize<Dictionary<string, Entry>>(File.ReadAllText(_path));
            foreach ((string k, Entry e) in stored ?? [])
            {
                if (e?.Kind is not null && e.Value is not null && e.Mac is not null)
                {
                    _entries[k] = e;
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or NotSupportedException)
        {
            string aside = AtomicFile.SetAside(_path);
            _log.Warning($"Protected settings {_path} could not be read ({ex.Message}); kept as {aside}, defaults in use.");
        }
    }

    private sealed record Entry(string Kind, string Value, string Mac);
}

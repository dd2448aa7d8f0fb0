using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace KwixBird.Platform;

/// <summary>
/// Tamper-resistant preferences: texts and integers stored with an HMAC under a per-install key that lives in
/// the data directory. A value whose HMAC does not match reads as absent and is logged, never trusted.
/// Like the settings, a save re-reads the file under the storage lock and keeps what other copies wrote to the keys
/// this copy did not change; the install key is made once, under the same lock.
/// </summary>
public sealed class SecurePrefsStore
{
    private const string FileName = "secure-prefs.json";
    private const string KeyFileName = "install.key";
    private const string What = "Protected settings";
    private const int KeyLength = 32;
    private readonly string? _path;
    private readonly string? _keyPath;
    private readonly Log _log;
    private readonly StorageLock? _lock;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private byte[]? _key;
    private bool _leaveFile;

    internal SecurePrefsStore(string? dataDirectory, Log log, StorageLock? storageLock = null)
    {
        _log = log;
        _lock = storageLock;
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
            _changed.Add(key);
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
        _changed.Add(key);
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
        if (_keyPath is null)
        {
            return _key = RandomNumberGenerator.GetBytes(KeyLength);
        }
        // Another copy may be making the key right now: look again under the lock before making one.
        using (_lock?.Take())
        {
            StoredFileRead stored = StoredFile.Read(_keyPath);
            if (stored.State == StoredFileState.Read && stored.Content.Length == KeyLength)
            {
                return _key = stored.Content;
            }
            _key = RandomNumberGenerator.GetBytes(KeyLength);
            if (stored.State == StoredFileState.Unreadable)
            {
                _log.Error($"Install key {_keyPath} cannot be read ({stored.Problem}); it is left as it is, and protected values of this run will not be trusted after a restart.");
                return _key;
            }
            if (stored.State != StoredFileState.Missing)
            {
                _log.Warning($"Install key {_keyPath} is damaged; a new key is made and older protected values no longer count.");
            }
            try
            {
                AtomicFile.WriteAllBytes(_keyPath, _key, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _log.Error($"Install key could not be saved to {_keyPath} ({ex.Message}); protected values will not be trusted after a restart.");
            }
            return _key;
        }
    }

    private void Save()
    {
        if (_path is null || _leaveFile)
        {
            return;
        }
        try
        {
            using (_lock?.Take())
            {
                MergeStored();
                AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(_entries));
            }
            _changed.Clear();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Protected settings could not be saved to {_path}: {ex.Message}");
        }
    }

    /// <summary>Takes in what other copies stored since this one last read or wrote the file.</summary>
    private void MergeStored()
    {
        StoredFileRead file = StoredFile.Read(_path!);
        if (file.State != StoredFileState.Read || TryParse(file.Content) is not { } stored)
        {
            return;
        }
        foreach ((string key, Entry theirs) in stored)
        {
            if (!_changed.Contains(key))
            {
                _entries[key] = theirs;
            }
        }
        foreach (string key in _entries.Keys.Where(k => !stored.ContainsKey(k) && !_changed.Contains(k)).ToList())
        {
            _entries.Remove(key);
        }
    }

    private void Load()
    {
        if (_path is null)
        {
            return;
        }
        StoredFileRead file = StoredFile.Read(_path);
        switch (file.State)
        {
            case StoredFileState.Missing or StoredFileState.Directory:
                return;
            case StoredFileState.Unreadable:
                StoredFile.LeaveUnreadable(_path, What, file.Problem!, _log);
                _leaveFile = true;
                return;
            case StoredFileState.Unfit:
                _leaveFile = !StoredFile.SetAside(_path, What, file.Problem!, _log);
                return;
        }
        try
        {
            foreach ((string key, Entry entry) in Parse(file.Content))
            {
                _entries[key] = entry;
            }
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            _leaveFile = !StoredFile.SetAside(_path, What, ex.Message, _log);
        }
    }

    private static Dictionary<string, Entry>? TryParse(byte[] content)
    {
        try
        {
            return Parse(content);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>The well-formed entries of the file; entries missing a part are dropped.</summary>
    private static Dictionary<string, Entry> Parse(byte[] content)
    {
        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach ((string k, Entry e) in JsonSerializer.Deserialize<Dictionary<string, Entry>>(StoredFile.Text(content)) ?? [])
        {
            if (e?.Kind is not null && e.Value is not null && e.Mac is not null)
            {
                entries[k] = e;
            }
        }
        return entries;
    }

    private sealed record Entry(string Kind, string Value, string Mac);
}

using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace KwixBird.Platform;

/// <summary>
/// Tamper-resistant preferences: texts and integers stored with an HMAC under a per-install key that lives in
/// the data directory. A value whose HMAC does not match reads as absent and is logged, never trusted; it stays in the
/// file as found until <see cref="SetAside"/> moves it out of the way.
/// Like the settings, a save re-reads the file under the storage lock and keeps what other copies wrote to the keys
/// this copy did not change; the install key is made once, under the same lock.
/// </summary>
public sealed class SecurePrefsStore
{
    private const string FileName = "secure-prefs.json";
    private const string KeyFileName = "install.key";
    private const int KeyLength = 32;
    private const int NonceLength = 12;
    private const int TagLength = 16;
    private readonly string? _keyPath;
    private readonly Log _log;
    private readonly StorageLock? _lock;
    private readonly StoreFile<Entry> _file;
    private readonly Dictionary<string, Entry> _entries;
    private readonly HashSet<string> _reportedRejected = new(StringComparer.Ordinal);
    private byte[]? _key;

    /// <summary>A store of its own on a data directory, sharing that directory's lock with any other copy.</summary>
    public SecurePrefsStore(string? dataDirectory, Log log)
        : this(dataDirectory, log, dataDirectory is null ? null : new StorageLock(Path.Combine(dataDirectory, StorageLock.FileName), log))
    {
    }

    internal SecurePrefsStore(string? dataDirectory, Log log, StorageLock? storageLock)
    {
        _log = log;
        _lock = storageLock;
        _keyPath = dataDirectory is null ? null : Path.Combine(dataDirectory, KeyFileName);
        _file = new StoreFile<Entry>(dataDirectory is null ? null : Path.Combine(dataDirectory, FileName), "Protected settings file", log, storageLock,
            Parse, static entries => JsonSerializer.Serialize(entries, StorageJson.Default.DictionaryStringEntry));
        _entries = _file.Values;
        _file.Load();
    }

    public bool HasKey(string key) => TryRead(key, out _);

    public string? GetString(string key, string? defaultValue = null) =>
        TryRead(key, out Entry e) && e.Kind == "s" ? e.Value : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        TryRead(key, out Entry e) && e.Kind == "i" && int.TryParse(e.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : defaultValue;

    /// <summary>Stores a text; false when it could not be saved (it is then held for this run only).</summary>
    public bool SetString(string key, string value) => Write(key, "s", value);

    /// <summary>
    /// Stores several texts in one write, so that a kill leaves all of them as before or all as after. False when
    /// they could not be saved: then none of them changed, for this run either.
    /// </summary>
    public bool SetStrings(params ReadOnlySpan<KeyValuePair<string, string>> values)
    {
        string[] keys = new string[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            ArgumentException.ThrowIfNullOrEmpty(values[i].Key, nameof(values));
            keys[i] = values[i].Key;
        }
        var earlier = new List<(string Key, Entry? Entry)>(values.Length);
        foreach ((string key, string value) in values)
        {
            earlier.Add((key, _entries.GetValueOrDefault(key)));
            Put(key, "s", value);
        }
        return _file.ChangedOrUndone(keys, () =>
        {
            // Backwards, so that a key given twice gets back the value it had before the first.
            for (int i = earlier.Count - 1; i >= 0; i--)
            {
                if (earlier[i].Entry is { } entry)
                {
                    _entries[earlier[i].Key] = entry;
                }
                else
                {
                    _entries.Remove(earlier[i].Key);
                }
            }
        });
    }

    /// <summary>
    /// Reads the text under <paramref name="key"/> as it is stored now, by whichever copy of the program, and stores the
    /// texts <paramref name="change"/> makes of it in one write, all under the storage lock, so no other copy's save comes
    /// between the read and the write. <paramref name="change"/> gets null for a text that is absent or not trusted and
    /// returns null to store nothing. False when nothing was stored; then nothing changed, for this run either.
    /// </summary>
    public bool UpdateStrings(string key, Func<string?, IReadOnlyList<KeyValuePair<string, string>>?> change)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(change);
        // The install key may need the storage lock, which the update holds: have it first.
        InstallKey();
        return _file.Update(() =>
        {
            if (change(GetString(key)) is not { } values)
            {
                return null;
            }
            foreach ((string k, string value) in values)
            {
                ArgumentException.ThrowIfNullOrEmpty(k, nameof(change));
                Put(k, "s", value);
            }
            return [.. values.Select(v => v.Key)];
        });
    }

    /// <summary>
    /// Stores a secret (a credential): encrypted with AES-GCM under a key drawn from the install key, so the file
    /// never holds it in the clear; false when it could not be saved.
    /// </summary>
    public bool SetSecret(string key, string secret)
    {
        ArgumentNullException.ThrowIfNull(secret);
        byte[] plain = Encoding.UTF8.GetBytes(secret);
        byte[] sealedValue = new byte[NonceLength + TagLength + plain.Length];
        Span<byte> nonce = sealedValue.AsSpan(0, NonceLength);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(SecretKey(), TagLength);
        aes.Encrypt(nonce, plain, sealedValue.AsSpan(NonceLength + TagLength), sealedValue.AsSpan(NonceLength, TagLength), Encoding.UTF8.GetBytes(key));
        return Write(key, "e", Convert.ToBase64String(sealedValue));
    }

    /// <summary>A secret stored with <see cref="SetSecret"/>; null when absent or when it does not open under this install's key.</summary>
    public string? GetSecret(string key)
    {
        if (!TryRead(key, out Entry e) || e.Kind != "e")
        {
            return null;
        }
        try
        {
            byte[] sealedValue = Convert.FromBase64String(e.Value);
            byte[] plain = new byte[sealedValue.Length - NonceLength - TagLength];
            using var aes = new AesGcm(SecretKey(), TagLength);
            aes.Decrypt(sealedValue.AsSpan(0, NonceLength), sealedValue.AsSpan(NonceLength + TagLength), sealedValue.AsSpan(NonceLength, TagLength), plain, Encoding.UTF8.GetBytes(key));
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception ex) when (ex is FormatException or CryptographicException or OverflowException or ArgumentException)
        {
            _log.Warning($"Stored secret '{key}' does not open and is ignored.");
            return null;
        }
    }

    /// <summary>Stores an integer; false when it could not be saved (it is then held for this run only).</summary>
    public bool SetInt(string key, int value) => Write(key, "i", value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Removes a value; false when the removal could not be saved.</summary>
    public bool DeleteKey(string key) => !_entries.Remove(key) || _file.Changed(key);

    /// <summary>
    /// Moves the value stored under <paramref name="key"/>, trusted or not, exactly as stored to a new key named
    /// "<paramref name="key"/>.corrupt-{time}" that nothing reads, in one write, and returns that key; null when
    /// there is no value under <paramref name="key"/>. A value kept aside is never vouched for: one that failed its
    /// check keeps its old proof and still fails it.
    /// </summary>
    public string? SetAside(string key)
    {
        if (!_entries.Remove(key, out Entry? entry))
        {
            return null;
        }
        string aside = AtomicFile.AsideName(key);
        _entries[aside] = entry;
        _file.Changed(key, aside);
        return aside;
    }

    private bool TryRead(string key, out Entry entry)
    {
        if (!_entries.TryGetValue(key, out entry!))
        {
            return false;
        }
        if (!MacMatches(key, entry))
        {
            if (_reportedRejected.Add(key))
            {
                _log.Warning($"Stored value '{key}' failed its authentication check and is ignored.");
            }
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

    private bool Write(string key, string kind, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        Put(key, kind, value);
        return _file.Changed(key);
    }

    private void Put(string key, string kind, string value)
    {
        _entries[key] = new Entry(kind, value, Convert.ToBase64String(Mac(key, kind, value)));
        _reportedRejected.Remove(key);
    }

    private byte[] SecretKey() => HMACSHA256.HashData(InstallKey(), "secret values"u8);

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

    /// <summary>The well-formed entries of the file; entries missing a part are dropped.</summary>
    private static Dictionary<string, Entry> Parse(byte[] content)
    {
        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach ((string k, Entry e) in JsonSerializer.Deserialize(StoredFile.Text(content), StorageJson.Default.DictionaryStringEntry) ?? [])
        {
            if (e?.Kind is not null && e.Value is not null && e.Mac is not null)
            {
                entries[k] = e;
            }
        }
        return entries;
    }

    internal sealed record Entry(string Kind, string Value, string Mac);
}

using System.Text.Json;

namespace KwixBird.Platform;

/// <summary>
/// The file behind a store of values by key. At start it reads the file: one that does not parse, or is not fit to
/// read, is set aside; one that cannot be read or set aside is left as it is and never written over. Each change is
/// saved at once under the storage lock, after taking in what other copies stored meanwhile: their values stand for
/// every key this copy has not changed since, and for a changed key only where <paramref name="storedWins"/> says so.
/// </summary>
/// <param name="parse">The values of a file's bytes; throws <see cref="JsonException"/> or <see cref="NotSupportedException"/> when damaged.</param>
internal sealed class StoreFile<T>(
    string? path,
    string what,
    Log log,
    StorageLock? storageLock,
    Func<byte[], Dictionary<string, T>> parse,
    Func<Dictionary<string, T>, string> serialize,
    Func<string, T, T, bool>? storedWins = null)
{
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private bool _leaveFile;

    public Dictionary<string, T> Values { get; } = new(StringComparer.Ordinal);

    public void Load()
    {
        if (path is null)
        {
            return;
        }
        StoredFileRead file = StoredFile.Read(path);
        switch (file.State)
        {
            case StoredFileState.Missing or StoredFileState.Directory:
                return;
            case StoredFileState.Unreadable:
                StoredFile.LeaveUnreadable(path, what, file.Problem!, log);
                _leaveFile = true;
                return;
            case StoredFileState.Unfit:
                _leaveFile = !StoredFile.SetAside(path, what, file.Problem!, log);
                return;
        }
        try
        {
            foreach ((string key, T value) in parse(file.Content))
            {
                Values[key] = value;
            }
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            _leaveFile = !StoredFile.SetAside(path, what, ex.Message, log);
        }
    }

    /// <summary>
    /// Saves, in one write, after <paramref name="keys"/> were set or removed in <see cref="Values"/>. False when the
    /// change is not on disk: the write failed, or the file is one that is never written over. A store without a
    /// file keeps its values for the run only, by the program's choice, and reports true.
    /// </summary>
    public bool Changed(params ReadOnlySpan<string> keys)
    {
        foreach (string key in keys)
        {
            _changed.Add(key);
        }
        if (path is null)
        {
            return true;
        }
        if (_leaveFile)
        {
            return false;
        }
        try
        {
            using (storageLock?.Take())
            {
                MergeStored(path);
                AtomicFile.WriteAllText(path, serialize(Values));
            }
            _changed.Clear();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"{what} {path} could not be saved: {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// Like <see cref="Changed"/>, but all or nothing: when the change is not on disk, <paramref name="undo"/> puts
    /// the earlier values of <paramref name="keys"/> back, and keys this copy had not changed before count as
    /// unchanged again, so no later save carries them.
    /// </summary>
    public bool ChangedOrUndone(ReadOnlySpan<string> keys, Action undo)
    {
        ArgumentNullException.ThrowIfNull(undo);
        List<string> unchangedBefore = [];
        foreach (string key in keys)
        {
            if (!_changed.Contains(key))
            {
                unchangedBefore.Add(key);
            }
        }
        if (Changed(keys))
        {
            return true;
        }
        undo();
        _changed.ExceptWith(unchangedBefore);
        return false;
    }

    /// <summary>
    /// Changes values from what is stored now: under the storage lock it takes in what other copies stored, lets
    /// <paramref name="change"/> set or remove values (it returns the keys it changed, or null to change nothing), and
    /// saves, so no other copy's save comes between the read and the write. False when nothing was saved: the change
    /// was declined, or the save failed, and then the values are as they were before the change.
    /// </summary>
    public bool Update(Func<IReadOnlyCollection<string>?> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        bool onDisk = path is not null && !_leaveFile;
        using (onDisk ? storageLock?.Take() : null)
        {
            if (onDisk)
            {
                MergeStored(path!);
            }
            var before = new Dictionary<string, T>(Values, StringComparer.Ordinal);
            string[] changedBefore = [.. _changed];
            if (change() is not { } keys)
            {
                return false;
            }
            _changed.UnionWith(keys);
            if (path is null)
            {
                return true;
            }
            if (onDisk)
            {
                try
                {
                    AtomicFile.WriteAllText(path, serialize(Values));
                    _changed.Clear();
                    return true;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    log.Error($"{what} {path} could not be saved: {ex.Message}");
                }
            }
            Values.Clear();
            foreach ((string key, T value) in before)
            {
                Values[key] = value;
            }
            _changed.Clear();
            _changed.UnionWith(changedBefore);
            return false;
        }
    }

    private void MergeStored(string file)
    {
        if (Parse(StoredFile.Read(file)) is not { } stored)
        {
            return;
        }
        foreach ((string key, T theirs) in stored)
        {
            bool mineWins = _changed.Contains(key)
                && (storedWins is null || !Values.TryGetValue(key, out T? mine) || !storedWins(key, theirs, mine));
            if (!mineWins)
            {
                Values[key] = theirs;
            }
        }
        foreach (string key in Values.Keys.Where(k => !stored.ContainsKey(k) && !_changed.Contains(k)).ToList())
        {
            Values.Remove(key);
        }
    }

    private Dictionary<string, T>? Parse(StoredFileRead file)
    {
        if (file.State != StoredFileState.Read)
        {
            return null;
        }
        try
        {
            return parse(file.Content);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            return null;
        }
    }
}

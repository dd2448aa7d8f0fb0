using System.Text;
using KwixBird.Platform;

namespace KwixBird.Services.Analytics;

/// <summary>
/// The events kept on disk: one JSON object per line, oldest first, bounded in size by dropping the oldest lines,
/// and beside it the identifier of the last event the server took. Everything after that event is still to send;
/// when that event is no longer in the file, everything the file holds is. Used by one thread only.
/// Copies of the program sharing the data directory take turns under a lock file of the journal's own; each turn
/// first reads again what another copy changed, so no copy writes over lines it has not seen, and the sent marker
/// only ever moves forward.
/// </summary>
internal sealed class AnalyticsJournal
{
    public const string FileName = "analytics.jsonl";
    public const string SentFileName = "analytics.sent";
    public const string LockFileName = "analytics.lock";

    private readonly string? _path;
    private readonly string? _sentPath;
    private readonly StorageLock? _lock;
    private readonly long _maxBytes;
    private readonly Action<LogLevel, string> _note;
    private readonly List<Line> _lines = [];
    private long _bytes;
    private int _sent;
    private string? _takenId;
    private FileStamp _seenJournal;
    private FileStamp _seenSent;

    public AnalyticsJournal(string? dataDirectory, long maxBytes, Action<LogLevel, string> note)
    {
        _maxBytes = maxBytes;
        _note = note;
        if (dataDirectory is not null)
        {
            _path = Path.Combine(dataDirectory, FileName);
            _sentPath = Path.Combine(dataDirectory, SentFileName);
            _lock = new StorageLock(Path.Combine(dataDirectory, LockFileName), text => note(LogLevel.Warning, text));
            using (_lock.Take())
            {
                Load();
            }
        }
    }

    public int Count => _lines.Count;

    public int Unsent => _lines.Count - _sent;

    public void Append(IReadOnlyList<AnalyticsEvent> events)
    {
        if (events.Count == 0)
        {
            return;
        }
        using IDisposable? turn = TakeTurn();
        int first = _lines.Count;
        foreach (AnalyticsEvent e in events)
        {
            Add(new Line(e.Id, e.ToJson()));
        }
        if (_bytes > _maxBytes)
        {
            DropOldest();
            Rewrite();
        }
        else
        {
            Guard("written", () =>
            {
                using var stream = new FileStream(_path!, FileMode.Append, FileAccess.Write, FileShare.Read);
                stream.Write(Encoding.UTF8.GetBytes(LinesFrom(first)));
                stream.Flush(flushToDisk: true);
                stream.Close();
                _seenJournal = FileStamp.Of(_path!);
            });
        }
    }

    /// <summary>The next events to send, oldest first: at most <paramref name="maxCount"/>, their JSON together within <paramref name="maxBytes"/> (always at least one).</summary>
    public void TakeUnsent(int maxCount, int maxBytes, List<string> into)
    {
        using IDisposable? turn = TakeTurn();
        into.Clear();
        _takenId = null;
        long bytes = 0;
        for (int i = _sent; i < _lines.Count && into.Count < maxCount; i++)
        {
            bytes += _lines[i].Bytes;
            if (into.Count > 0 && bytes > maxBytes)
            {
                break;
            }
            into.Add(_lines[i].Json);
            _takenId = _lines[i].Id;
        }
    }

    /// <summary>The events last taken are done with: sent, or refused for good. Nothing moves back when another copy got further.</summary>
    public void MarkSent()
    {
        using IDisposable? turn = TakeTurn();
        int taken = _takenId is null ? -1 : _lines.FindLastIndex(l => l.Id == _takenId);
        if (taken < _sent)
        {
            return;
        }
        _sent = taken + 1;
        string id = _takenId!;
        Guard("marked as sent", () =>
        {
            AtomicFile.WriteAllText(_sentPath!, id);
            _seenSent = FileStamp.Of(_sentPath!);
        });
    }

    /// <summary>The journal's lock, held until disposed, with what other copies changed read in; null without a file.</summary>
    private IDisposable? TakeTurn()
    {
        if (_lock is null)
        {
            return null;
        }
        IDisposable? held = _lock.Take();
        if (FileStamp.Of(_path!) != _seenJournal)
        {
            _lines.Clear();
            _bytes = 0;
            _sent = 0;
            Load();
        }
        else if (FileStamp.Of(_sentPath!) != _seenSent)
        {
            Guard("read", ReadSent);
        }
        return held;
    }

    private void Add(Line line)
    {
        _lines.Add(line);
        _bytes += line.Bytes;
    }

    private void DropOldest()
    {
        long target = _maxBytes * 3 / 4;
        int drop = 0;
        long bytes = _bytes;
        while (drop < _lines.Count - 1 && bytes > target)
        {
            bytes -= _lines[drop].Bytes;
            drop++;
        }
        _lines.RemoveRange(0, drop);
        _bytes = bytes;
        _sent = Math.Max(0, _sent - drop);
    }

    private void Rewrite() => Guard("rewritten", () =>
    {
        AtomicFile.WriteAllText(_path!, LinesFrom(0));
        _seenJournal = FileStamp.Of(_path!);
    });

    private string LinesFrom(int first)
    {
        var text = new StringBuilder();
        for (int i = first; i < _lines.Count; i++)
        {
            text.Append(_lines[i].Json).Append('\n');
        }
        return text.ToString();
    }

    private void Load()
    {
        int damaged = 0;
        Guard("read", () =>
        {
            _seenJournal = FileStamp.Of(_path!);
            if (!File.Exists(_path))
            {
                return;
            }
            foreach (string text in File.ReadAllLines(_path))
            {
                if (AnalyticsEvent.TryParse(text, out AnalyticsEvent e))
                {
                    Add(new Line(e.Id, text));
                }
                else if (text.Length > 0)
                {
                    damaged++;
                }
            }
            ReadSent();
        });
        if (damaged > 0)
        {
            string aside = AtomicFile.SetAside(_path!);
            _note(LogLevel.Warning, $"Analytics journal {_path} held {damaged} damaged line(s); kept as {aside}, the readable events go on.");
        }
        if (damaged > 0 || _bytes > _maxBytes)
        {
            if (_bytes > _maxBytes)
            {
                DropOldest();
            }
            Rewrite();
        }
    }

    private void ReadSent()
    {
        _seenSent = FileStamp.Of(_sentPath!);
        string sentId = File.Exists(_sentPath) ? File.ReadAllText(_sentPath).Trim() : "";
        _sent = _lines.FindLastIndex(l => l.Id == sentId) + 1;
    }

    /// <summary>Runs a file step when there is a file; trouble with it is reported, and the events stay in memory.</summary>
    private void Guard(string what, Action step)
    {
        if (_path is null)
        {
            return;
        }
        try
        {
            step();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _note(LogLevel.Error, $"Analytics journal {_path} could not be {what}: {ex.Message}");
        }
    }

    /// <summary>What tells a file's change by another copy: its length and time of last write; the default for a missing file.</summary>
    private readonly record struct FileStamp(long Length, DateTime Written)
    {
        public static FileStamp Of(string path)
        {
            var info = new FileInfo(path);
            return info.Exists ? new FileStamp(info.Length, info.LastWriteTimeUtc) : default;
        }
    }

    private readonly record struct Line(string Id, string Json)
    {
        public long Bytes { get; } = Encoding.UTF8.GetByteCount(Json) + 1;
    }
}

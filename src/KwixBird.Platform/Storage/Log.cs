using System.Globalization;

namespace KwixBird.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The program's log: kept in memory (the latest lines), echoed to the console on request, appended to a file. Any
/// thread may write to it; each line is written whole.
/// </summary>
public sealed class Log
{
    private const int KeptLines = 512;
    private readonly Lock _writing = new();
    private readonly Queue<(LogLevel Level, string Text)> _recent = new();
    private readonly string? _filePath;
    private readonly bool _echo;
    private bool _fileFailed;

    public Log(string? filePath = null, bool echoToConsole = false)
    {
        _filePath = filePath;
        _echo = echoToConsole;
    }

    /// <summary>The latest lines, as they stand now.</summary>
    public IEnumerable<(LogLevel Level, string Text)> Recent
    {
        get
        {
            lock (_writing)
            {
                return _recent.ToArray();
            }
        }
    }

    /// <summary>The file the log is appended to, if any.</summary>
    public string? FilePath => _filePath;

    /// <summary>A write to the file failed: the log keeps its lines in memory only from then on.</summary>
    public bool FileFailed => _fileFailed;

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public bool Contains(LogLevel level, string text)
    {
        lock (_writing)
        {
            foreach ((LogLevel l, string t) in _recent)
            {
                if (l == level && t.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }
            return false;
        }
    }

    public void Write(LogLevel level, string text)
    {
        lock (_writing)
        {
            if (_recent.Count == KeptLines)
            {
                _recent.Dequeue();
            }
            _recent.Enqueue((level, text));
            string stamp = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
            string line = $"{stamp} {level.ToString().ToUpperInvariant()} {text}";
            AppendToFile(line);
            if (_echo)
            {
                UnfailingWriter.WriteLine(Console.Error, line);
            }
        }
    }

    private void AppendToFile(string line)
    {
        if (_filePath is not null && !_fileFailed)
        {
            try
            {
                File.AppendAllText(_filePath, line + Environment.NewLine);
            }
            catch (IOException)
            {
                _fileFailed = true;
            }
            catch (UnauthorizedAccessException)
            {
                _fileFailed = true;
            }
        }
    }
}

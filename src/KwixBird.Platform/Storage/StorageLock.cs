using System.Diagnostics;

namespace KwixBird.Platform;

/// <summary>
/// A lock file in the data directory that every copy of the program takes while it writes there, so copies
/// sharing the directory read, merge and write in turn. It is never removed: removing it would let two copies
/// hold two different files.
/// </summary>
public sealed class StorageLock(string path, Action<string> warn)
{
    public const string FileName = "storage.lock";
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(5);
    private bool _failureLogged;

    public StorageLock(string path, Log log)
        : this(path, log.Warning)
    {
    }

    public string FilePath { get; } = path;

    /// <summary>The lock, held until disposed; null when it cannot be had (the caller then writes unguarded).</summary>
    public IDisposable? Take()
    {
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (File.Exists(FilePath) && waited.Elapsed < s_patience)
            {
                Thread.Sleep(2);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (!_failureLogged)
                {
                    _failureLogged = true;
                    warn($"The storage lock {FilePath} cannot be taken ({ex.Message}); saves go on without it.");
                }
                return null;
            }
        }
    }
}

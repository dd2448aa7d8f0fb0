using System.Text;

namespace KwixBird.Platform;

/// <summary>What reading a stored file found.</summary>
internal enum StoredFileState
{
    Missing,

    /// <summary>A directory stands where the file belongs: nothing to read, nothing to set aside.</summary>
    Directory,

    Read,

    /// <summary>Not something to read: empty, not a regular file (a pipe, a device), or too large.</summary>
    Unfit,

    /// <summary>There, but it cannot be read (no permission, an input error).</summary>
    Unreadable,
}

/// <summary>One reading of a stored file: its state, its bytes when read, and why it was not when not.</summary>
internal readonly record struct StoredFileRead(StoredFileState State, byte[] Content, string? Problem);

/// <summary>Reads the program's own small files without ever opening what could block or never end.</summary>
internal static class StoredFile
{
    /// <summary>Larger than any file the program writes by far.</summary>
    public const int MaxBytes = 1 << 20;

    public static StoredFileRead Read(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return System.IO.Directory.Exists(path) ? new(StoredFileState.Directory, [], "it is a directory") : new(StoredFileState.Missing, [], null);
            }
            FileSystemInfo target = info.LinkTarget is null ? info : info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
            if (target is not FileInfo file || !file.Exists)
            {
                return Unfit("it links to something that is not a file");
            }
            // A pipe or a device has no length: it is never opened, since reading it could wait or go on for ever.
            if (file.Length == 0)
            {
                return Unfit("it is empty or not a regular file");
            }
            if (file.Length > MaxBytes)
            {
                return Unfit($"it is larger than {MaxBytes} bytes");
            }
            return ReadCapped(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new(StoredFileState.Unreadable, [], ex.Message);
        }
    }

    /// <summary>The text of a file's bytes, read as a text reader reads a file (a byte-order mark decides the encoding).</summary>
    public static string Text(byte[] content)
    {
        using var reader = new StreamReader(new MemoryStream(content), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Moves a damaged file aside, logging what happened. Returns false when it could not be moved: it then stays
    /// where it is, and the caller must not write over it.
    /// </summary>
    public static bool SetAside(string path, string what, string problem, Log log)
    {
        try
        {
            string aside = AtomicFile.SetAside(path);
            log.Warning($"{what} {path} could not be read ({problem}); kept as {aside}, defaults in use.");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{what} {path} could not be read ({problem}) nor set aside ({ex.Message}); it is left as it is, defaults in use and changes are not saved.");
            return false;
        }
    }

    /// <summary>Logs a file that is there but cannot be read; it stays where it is and the caller must not write over it.</summary>
    public static void LeaveUnreadable(string path, string what, string problem, Log log) =>
        log.Warning($"{what} {path} cannot be read ({problem}); it is left as it is, defaults in use and changes are not saved.");

    private static StoredFileRead ReadCapped(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var content = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        int read;
        while ((read = stream.Read(chunk)) > 0)
        {
            content.Write(chunk, 0, read);
            if (content.Length > MaxBytes)
            {
                return Unfit($"it is larger than {MaxBytes} bytes");
            }
        }
        return new(StoredFileState.Read, content.ToArray(), null);
    }

    private static StoredFileRead Unfit(string problem) => new(StoredFileState.Unfit, [], problem);
}

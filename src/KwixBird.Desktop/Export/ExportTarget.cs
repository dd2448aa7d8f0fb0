namespace KwixBird.Desktop.Export;

/// <summary>
/// The video file asked for. The video is made beside it under a name of its own, which shows at once whether the
/// place can be written, and takes the asked-for name only when it is complete: a failed or stopped export leaves
/// an earlier file of that name as it was.
/// </summary>
internal sealed class ExportTarget : IDisposable
{
    private bool _committed;

    private ExportTarget(string path, string partPath)
    {
        Path = path;
        PartPath = partPath;
    }

    public string Path { get; }

    /// <summary>Where the video is made until it is complete.</summary>
    public string PartPath { get; }

    public static ExportTarget Claim(string requested)
    {
        string path;
        try
        {
            path = System.IO.Path.GetFullPath(requested);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw Unwritable(requested, ex.Message, ex);
        }
        if (Directory.Exists(path))
        {
            throw Unwritable(path, "it is a directory");
        }
        string directory = System.IO.Path.GetDirectoryName(path)!;
        string part = System.IO.Path.Combine(directory, $".{System.IO.Path.GetFileName(path)}.{Guid.NewGuid():N}.part");
        try
        {
            using (new FileStream(part, FileMode.CreateNew, FileAccess.Write))
            {
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw Unwritable(path, ex.Message, ex);
        }
        return new ExportTarget(path, part);
    }

    /// <summary>The complete video takes its name, replacing a file of that name.</summary>
    public void Commit()
    {
        try
        {
            File.Move(PartPath, Path, overwrite: true);
            _committed = true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw Unwritable(Path, ex.Message, ex);
        }
    }

    public void Dispose()
    {
        if (!_committed)
        {
            File.Delete(PartPath);
        }
    }

    private static ExportException Unwritable(string path, string why, Exception? inner = null) =>
        new($"cannot write the video '{path}': {why}", ExportException.OutputUnwritable, inner);
}

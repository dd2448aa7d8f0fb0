using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace KwixBird.Platform;

/// <summary>Writes a file so that a reader sees either the old or the new content, never a half-written one.</summary>
public static partial class AtomicFile
{
    public static void WriteAllText(string path, string content) => WriteAllBytes(path, Encoding.UTF8.GetBytes(content));

    /// <summary>Writes through a temporary file that has <paramref name="unixMode"/> from its creation, then renames it.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content, UnixFileMode? unixMode = null)
    {
        string directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        string temp = Path.Combine(directory, $".{Path.GetFileName(path)}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}.tmp");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (unixMode is { } mode && !OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = mode;
        }
        File.Delete(temp);
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            File.Delete(temp);
            throw;
        }
    }

    /// <summary>
    /// Removes the temporary files that writes killed midway left in <paramref name="directory"/>. Call it while no
    /// write can be under way there (holding the storage lock); returns the names removed.
    /// </summary>
    public static IReadOnlyList<string> RemoveLeftovers(string directory)
    {
        var removed = new List<string>();
        foreach (string file in Directory.EnumerateFiles(directory, ".*.tmp"))
        {
            string name = Path.GetFileName(file);
            if (TemporaryName().IsMatch(name))
            {
                File.Delete(file);
                removed.Add(name);
            }
        }
        return removed;
    }

    /// <summary>Moves a damaged file out of the way under a new name and returns that name.</summary>
    public static string SetAside(string path)
    {
        string aside = AsideName(path);
        File.Move(path, aside, overwrite: true);
        return aside;
    }

    /// <summary>The name under which something damaged called <paramref name="name"/> is kept aside now.</summary>
    public static string AsideName(string name) =>
        $"{name}.corrupt-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff", CultureInfo.InvariantCulture)}";

    [GeneratedRegex(@"^\..+\.[0-9]+\.tmp$", RegexOptions.CultureInvariant)]
    private static partial Regex TemporaryName();
}

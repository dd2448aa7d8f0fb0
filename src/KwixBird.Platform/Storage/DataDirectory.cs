namespace KwixBird.Platform;

/// <summary>Where a program keeps its settings, saves and logs; the program names its folder and its variable.</summary>
public static class DataDirectory
{
    /// <summary>
    /// An explicit directory wins, then the environment variable, then $XDG_DATA_HOME/<paramref name="folderName"/>,
    /// then ~/.local/share/<paramref name="folderName"/>. Nothing is created.
    /// </summary>
    public static DataDirectoryChoice Locate(string? explicitDirectory, string folderName, string environmentVariable, Func<string, string?>? environment = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folderName);
        ArgumentException.ThrowIfNullOrEmpty(environmentVariable);
        environment ??= Environment.GetEnvironmentVariable;
        string? chosen = explicitDirectory;
        if (string.IsNullOrWhiteSpace(chosen))
        {
            chosen = environment(environmentVariable);
        }
        if (!string.IsNullOrWhiteSpace(chosen))
        {
            return new DataDirectoryChoice(Path.GetFullPath(chosen), IsDefault: false);
        }
        string? xdg = environment("XDG_DATA_HOME");
        string home = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? Path.Combine(xdg, folderName)
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".local", "share", folderName);
        return new DataDirectoryChoice(Path.GetFullPath(home), IsDefault: true);
    }

    /// <summary>The located directory, created when missing.</summary>
    public static string Resolve(string? explicitDirectory, string folderName, string environmentVariable, Func<string, string?>? environment = null)
    {
        string path = Locate(explicitDirectory, folderName, environmentVariable, environment).Path;
        Directory.CreateDirectory(path);
        return path;
    }
}

/// <summary>A data directory and whether it is the platform's default rather than one the user chose.</summary>
public readonly record struct DataDirectoryChoice(string Path, bool IsDefault);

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
        return new DataDirectoryChoice(Path.GetFullPath(Path.Combine(UserDataHome(environment), folderName)), IsDefault: true);
    }

    /// <summary>
    /// The user's data home: $XDG_DATA_HOME when it is an absolute path (a relative one is ignored, as the XDG rules
    /// say), else ~/.local/share.
    /// </summary>
    public static string UserDataHome(Func<string, string?>? environment = null)
    {
        string? xdg = (environment ?? Environment.GetEnvironmentVariable)("XDG_DATA_HOME");
        return !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".local", "share");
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

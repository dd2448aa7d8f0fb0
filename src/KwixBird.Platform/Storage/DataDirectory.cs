namespace KwixBird.Platform;

/// <summary>Where a program keeps its settings, saves and logs; the program names its folder and its variable.</summary>
public static class DataDirectory
{
    /// <summary>
    /// An explicit directory wins, then the environment variable, then the system's place for it: on Windows
    /// %APPDATA%\<paramref name="folderName"/>, on macOS ~/Library/Application Support/<paramref name="folderName"/>,
    /// elsewhere $XDG_DATA_HOME/<paramref name="folderName"/>, then ~/.local/share/<paramref name="folderName"/>.
    /// Nothing is created.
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
        return new DataDirectoryChoice(Path.GetFullPath(SystemDefault(folderName, environment)), IsDefault: true);
    }

    /// <summary>Where the system keeps a program's own data for the user: the folder <paramref name="folderName"/> there.</summary>
    public static string SystemDefault(string folderName, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), folderName);
        }
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(profile, "Library", "Application Support", folderName);
        }
        string? xdg = environment("XDG_DATA_HOME");
        return !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? Path.Combine(xdg, folderName) : Path.Combine(profile, ".local", "share", folderName);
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

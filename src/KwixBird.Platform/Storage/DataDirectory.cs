namespace KwixBird.Platform;

/// <summary>Where the game keeps its settings, saves and logs.</summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "KWIXBIRD_DATA_DIR";

    /// <summary>
    /// An explicit directory wins, then $KWIXBIRD_DATA_DIR, then $XDG_DATA_HOME/kwixbird, then ~/.local/share/kwixbird.
    /// The directory is created when missing.
    /// </summary>
    public static string Resolve(string? explicitDirectory, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? chosen = explicitDirectory;
        if (string.IsNullOrWhiteSpace(chosen))
        {
            chosen = environment(EnvironmentVariable);
        }
        if (string.IsNullOrWhiteSpace(chosen))
        {
            string? xdg = environment("XDG_DATA_HOME");
            chosen = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? Path.Combine(xdg, "kwixbird")
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".local", "share", "kwixbird");
        }
        string full = Path.GetFullPath(chosen);
        Directory.CreateDirectory(full);
        return full;
    }
}

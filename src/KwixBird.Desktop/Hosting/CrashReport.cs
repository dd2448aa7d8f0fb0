using System.Runtime.InteropServices;
using KwixBird.Desktop.Cli;
using KwixBird.Platform;

namespace KwixBird.Desktop.Hosting;

/// <summary>What ended the program unexpectedly, appended to crash.log in the data directory with the version and system it ran on.</summary>
internal static class CrashReport
{
    public const string FileName = "crash.log";

    /// <summary>The report's path, or null when it could not be written.</summary>
    public static string? Write(ShellOptions? options, Exception error)
    {
        try
        {
            string directory = DataDirectory.Resolve(options?.DataDirectory, ProductFiles.DataFolderName, ProductFiles.DataDirectoryVariable);
            string path = Path.Combine(directory, FileName);
            File.AppendAllText(path, $"{DateTime.UtcNow:O} Kwix Bird {ProductVersion.Text} on {RuntimeInformation.OSDescription} ({RuntimeInformation.ProcessArchitecture}) stopped:\n{error}\n\n");
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}

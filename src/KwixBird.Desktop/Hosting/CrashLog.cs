using System.Runtime.InteropServices;
using KwixBird.Platform;

namespace KwixBird.Desktop.Hosting;

/// <summary>
/// Where an unexpected failure goes: its whole text, stack trace included, into the log file of the data directory,
/// and one line to stderr that names the file.
/// </summary>
internal static class CrashLog
{
    /// <summary>The data directory the command line asked for, if any: a failure on another thread is logged there too.</summary>
    public static string? RequestedDataDirectory { get; set; }

    public static void Report(Exception failure, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(failure);
        string? file = Write(failure);
        string line = $"kwixbird: unexpected failure: {failure.GetType().Name}: {failure.Message}";
        UnfailingWriter.WriteLine(stderr, file is null ? line : $"{line} (the details are in {file})");
    }

    /// <summary>The log file that holds the failure now, or null when none could be written.</summary>
    private static string? Write(Exception failure)
    {
        try
        {
            string directory = DataDirectory.Locate(RequestedDataDirectory, ProductFiles.DataFolderName, ProductFiles.DataDirectoryVariable).Path;
            Directory.CreateDirectory(directory);
            var log = new Log(Path.Combine(directory, ProductFiles.LogFileName));
            log.Error($"Unexpected failure: {failure}{Environment.NewLine}(Kwix Bird {ProductVersion.Text} on {RuntimeInformation.OSDescription}, {RuntimeInformation.ProcessArchitecture})");
            return log.FileFailed ? null : log.FilePath;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}

/*
 * Supplies the path of a game executable to tests that need the published form. The constructor
 * either takes the path from the environment variable or runs dotnet publish into a temporary
 * directory and waits for it. Dispose removes that directory, so ProgramPath is good only while
 * the fixture lives.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace KwixBird.Desktop.Tests.Support;

/// <summary>
/// The game as players get it: the program named by KWIXBIRD_PUBLISHED_GAME (CI points it at the shipped build),
/// else a self-contained, trimmed single-file build published here once for the test class.
/// </summary>
public sealed class PublishedGame : IDisposable
{
    public const string Variable = "KWIXBIRD_PUBLISHED_GAME";

    private static readonly TimeSpan s_publishPatience = TimeSpan.FromMinutes(10);
    /// <summary>
    /// Stays null when the program was given from outside; Dispose relies on this to delete nothing
    /// but its own build.
    /// </summary>
    private readonly string? _publishDirectory;

    public PublishedGame()
    {
        // An empty variable counts as unset and leads to a publish.
        if (Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } given)
        {
            ProgramPath = Path.GetFullPath(given);
            return;
        }
        _publishDirectory = Directory.CreateTempSubdirectory("kwixbird-published-").FullName;
        string project = Path.Combine(SourceRoot(), "src", "KwixBird.Desktop", "KwixBird.Desktop.csproj");
        ProcessStartInfo start = ProgramProcess.StartInfo("dotnet",
        [
            "publish", project, "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "--self-contained",
            "-p:PublishSingleFile=true", "-p:PublishTrimmed=true", "-p:IncludeNativeLibrariesForSelfExtract=true", "-o", _publishDirectory,
        ]);
        using Process publish = Process.Start(start)!;
        // Both pipes are read while the publish runs; left unread, a full pipe would block it
        // until the time limit.
        Task<string> output = publish.StandardOutput.ReadToEndAsync();
        Task<string> errors = publish.StandardError.ReadToEndAsync();
        Assert.True(publish.WaitForExit(s_publishPatience), "the publish did not finish in time");
        Assert.True(publish.ExitCode == 0, output.Result + errors.Result);
        ProgramPath = Path.Combine(_publishDirectory, OperatingSystem.IsWindows() ? "KwixBird.Desktop.exe" : "KwixBird.Desktop");
    }

    public string ProgramPath { get; }

    public void Dispose()
    {
        if (_publishDirectory is not null) Directory.Delete(_publishDirectory, recursive: true);
    }

    /// <summary>
    /// Climbs from the test binaries to the first directory that holds the solution file, so the
    /// project is found whatever the working directory is.
    /// </summary>
    private static string SourceRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "KwixBird.sln"))) return dir.FullName;
        }
        throw new InvalidOperationException($"No KwixBird.sln above {AppContext.BaseDirectory}.");
    }
}

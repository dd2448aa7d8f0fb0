/*
 * Puts the program's storage and outputs under faults and checks exit status, messages and what is
 * left on disk. Most runs are child processes started through ProgramProcess, since shared files,
 * closed descriptors and a changed environment need a process of their own; the summary test calls
 * Program.Run directly with a writer it can read. The tests work under one temporary directory,
 * removed on dispose, and write a prepared settings.json there where a stored state matters.
 */
using System.Diagnostics;
using System.Text.Json;
using KwixBird.Desktop.Tests.Support;

namespace KwixBird.Desktop.Tests;

/// <summary>The program with its data directory shared, out of reach or damaged, and with its outputs closed or full.</summary>
public sealed class StorageFaultTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("kwixbird-faults-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    /// <summary>
    /// Names the path without creating it; a test that places a settings file must create the
    /// directory first.
    /// </summary>
    private string DataDirectory => Path.Combine(_directory, "data");

    [Fact]
    public void Eight_copies_on_one_data_directory_keep_the_highest_best_and_every_copys_own_setting()
    {
        int[] tops = [37, 80, 12, 95, 60, 23, 71, 44];
        for (int trial = 0; trial < 3; trial++)
        {
            string data = Path.Combine(_directory, $"shared-{trial}");
            Directory.CreateDirectory(data);
            string probe = Path.Combine(AppContext.BaseDirectory, "KwixBird.StorageProbe.dll");
            // Spreading into an array starts all eight processes before the first is waited for. A
            // lazy sequence would run them one after another, and they would not compete for the
            // file.
            Process[] copies = [.. tops.Select((top, i) => Process.Start(ProgramProcess.StartInfo("dotnet", [probe, data, $"Copy{i}", $"{top}"]))!)];

            Assert.All(copies.Select(ProgramProcess.Wait), run => Assert.True(run.Status == 0, run.Stderr));
            using JsonDocument stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
            // The highest top, 95, belongs to the fourth copy, so a later writer with a lower
            // score must not replace it. Each copy's own key must also survive the others' writes.
            Assert.Equal(tops.Max(), stored.RootElement.GetProperty("Record").GetInt32());
            Assert.All(tops.Select((_, i) => $"Copy{i}"), key => Assert.True(stored.RootElement.TryGetProperty(key, out _), key));
        }
    }

    /// <summary>
    /// On /dev/full a write fails for lack of space, while &gt;&amp;- hands the program a closed
    /// descriptor; the two fail in different ways.
    /// </summary>
    [Theory]
    [InlineData("1>/dev/full", "--help")]
    [InlineData("1>&-", "--help")]
    [InlineData("2>/dev/full", "--frames", "x")]
    [InlineData("1>/dev/full 2>/dev/full", "--headless", "--frames", "3")]
    [InlineData("1>&- 2>&-", "--headless", "--frames", "3")]
    public void Output_that_cannot_be_written_never_crashes_the_program_fails_with_its_own_status_and_the_log_still_gets_its_warnings(string redirections, params string[] args)
    {
        Directory.CreateDirectory(DataDirectory);
        // The JSON breaks off inside a key, so loading it gives the program a warning to log.
        File.WriteAllText(Path.Combine(DataDirectory, "settings.json"), "{\"Record\": 1, \"Vol");

        (int status, _, string stderr) = ProgramProcess.RunShell(redirections, null, [.. args, "--data-dir", DataDirectory]);

        // The "x" case is a bad frame count, and that status wins although the error message can't
        // be written either.
        Assert.Equal(args.Contains("x") ? Program.BadUsage : Program.OutputFailed, status);
        // .NET indents the lines of a stack trace this way, so the text gives away an unhandled
        // exception.
        Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
        if (args[0] == "--headless")
        {
            Assert.Contains("WARNING Settings file", File.ReadAllText(Path.Combine(DataDirectory, "kwixbird.log")), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Without_a_data_directory_option_and_with_a_home_that_cannot_hold_one_the_game_plays_without_saving_and_warns_once()
    {
        string home = Path.Combine(_directory, "home-is-a-file");
        // With a regular file as HOME no directory can be made below it, and XDG_DATA_HOME is
        // removed so that it can't offer another place.
        File.WriteAllText(home, "");

        (int status, string stdout, string stderr) = ProgramProcess.Run(env =>
        {
            env["HOME"] = home;
            env.Remove("XDG_DATA_HOME");
        }, "--headless", "--frames", "30");

        Assert.True(status == 0, stderr);
        // Exactly one warning line may appear in the thirty frames; a warning repeated at each
        // failed save would break this.
        Assert.Single(stderr.Split('\n'), line => line.Contains(" WARNING ", StringComparison.Ordinal));
        Assert.Contains("saves nothing", stderr, StringComparison.Ordinal);
        Assert.Equal(30, JsonDocument.Parse(stdout).RootElement.GetProperty("frames").GetInt32());
    }

    /// <summary>
    /// Negative stored records, down to the smallest int, must show as 0, while 7 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData("-5", 0)]
    [InlineData("-2147483648", 0)]
    [InlineData("7", 7)]
    public void The_summary_shows_the_best_score_as_play_counts_it(string stored, int expected)
    {
        Directory.CreateDirectory(DataDirectory);
        File.WriteAllText(Path.Combine(DataDirectory, "settings.json"), $"{{\"Record\": {stored}}}");
        using var stdout = new StringWriter();

        Assert.Equal(0, Program.Run(["--headless", "--frames", "2", "--data-dir", DataDirectory], stdout, TextWriter.Null));

        Assert.Equal(expected, JsonDocument.Parse(stdout.ToString()).RootElement.GetProperty("best").GetInt32());
    }
}

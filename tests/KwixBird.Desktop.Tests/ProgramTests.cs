/*
 * Runs the game's command line and checks what a caller sees: exit status, stdout, stderr and the
 * files left behind. Most tests go through the Run helper, which calls Program.Run in this process
 * with string writers in place of the console. The shell test scene needs a child process instead,
 * because it is registered only by that program's entry point. The tests that write files put them
 * under a temporary data directory, which xUnit's new instance for each case keeps apart from the
 * others.
 */
using System.Globalization;
using System.Text.Json;
using KwixBird.Desktop.Hosting;
using KwixBird.Desktop.Tests.ShellTest;
using KwixBird.Desktop.Tests.Support;
using KwixBird.Game;
using KwixBird.Platform;

namespace KwixBird.Desktop.Tests;

public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// Made anew for each test case and deleted with its contents in Dispose, so a log or best run
    /// left by one case cannot reach another.
    /// </summary>
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("kwixbird-program-").FullName;

    public void Dispose() => Directory.Delete(_dataDirectory, recursive: true);

    [Fact]
    public void Help_lists_the_options_on_stdout_and_succeeds()
    {
        (int status, string stdout, string stderr) = Run("--help");

        Assert.Equal(0, status);
        Assert.StartsWith("usage:", stdout, StringComparison.Ordinal);
        Assert.Contains("--screenshot FILE", stdout, StringComparison.Ordinal);
        Assert.Contains("--clock ISO-DATETIME", stdout, StringComparison.Ordinal);
        Assert.Empty(stderr);
    }

    [Fact]
    public void Version_prints_the_version_from_git_and_the_log_of_each_launch_starts_with_it()
    {
        (int status, string stdout, string stderr) = Run("--version");
        Assert.Equal(0, status);
        // Three numbers, an optional suffix, then a plus sign and at least seven hex digits of the
        // commit. Line endings are made alike first because the pattern ends in \n on every
        // system.
        Assert.Matches(@"^kwixbird \d+\.\d+\.\d+\S*\+[0-9a-f]{7,}\n$", stdout.ReplaceLineEndings("\n"));
        Assert.Empty(stderr);

        Assert.Equal(0, Run("--headless", "--frames", "2", "--offline", "--data-dir", _dataDirectory).Status);
        string first = File.ReadLines(Path.Combine(_dataDirectory, "kwixbird.log")).First();
        // The version is cut from the stdout of the first run, without its prefix and line end, so
        // the log must name exactly what --version printed.
        Assert.EndsWith($"Kwix Bird {stdout["kwixbird ".Length..].Trim()} starts.", first, StringComparison.Ordinal);
    }

    [Fact]
    public void Export_icons_writes_the_icon_at_every_desktop_size_with_clear_corners()
    {
        string directory = Path.Combine(_dataDirectory, "icons");
        Assert.Equal(0, Run("--export-icons", directory).Status);

        // The sizes are parsed from the file names and sorted as numbers; sorted as text, 128
        // would come before 16. A missing or an extra size fails the comparison below.
        int[] sizes = [.. Directory.GetFiles(directory, "icon-*.png").Select(f => int.Parse(Path.GetFileNameWithoutExtension(f)["icon-".Length..], CultureInfo.InvariantCulture)).Order()];
        Assert.Equal([16, 24, 32, 48, 64, 128, 256, 512], sizes);
        foreach (int size in sizes)
        {
            Texture2D icon = PngDecoder.Decode(File.ReadAllBytes(Path.Combine(directory, $"icon-{size}.png")));
            Assert.Equal((size, size), (icon.Width, icon.Height));
            // Alpha 0 in the corner and 255 in the middle tell a shaped icon from a filled square
            // and from an empty picture.
            Assert.Equal(0, icon.GetPixel(0, 0).a);
            Assert.Equal(255, icon.GetPixel(size / 2, size / 2).a);
        }
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("--headless", "--frames", "2")]
    public void Output_to_a_full_device_is_a_failure_of_its_own_with_one_line_on_stderr(params string[] args)
    {
        // Linux's /dev/full refuses every write as if the disk were full. No file buffer and
        // AutoFlush make the error surface at the write inside Program.Run, not later when the
        // stream is closed.
        var full = new StreamWriter(new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0)) { AutoFlush = true };
        using var stderr = new StringWriter();

        int status = Program.Run([.. args, "--offline", "--data-dir", _dataDirectory], full, stderr);
        full.Dispose();

        // A status of its own lets a caller tell lost output from a game that failed; stderr still
        // works, so the reason goes there.
        Assert.Equal(Program.OutputFailed, status);
        string line = Assert.Single(stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("kwixbird: the output could not be written: ", line, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unexpected_failure_leaves_its_stack_trace_in_the_log_and_one_line_naming_it_on_stderr()
    {
        // The exception is really thrown and caught, since .NET fills in a stack trace only on a
        // throw; one made with new alone would leave no frames for the log.
        Exception failure;
        try
        {
            throw new InvalidOperationException("the frame went sideways");
        }
        catch (InvalidOperationException ex)
        {
            failure = ex;
        }
        using var stderr = new StringWriter();
        // Must be set before Report, which is given only the exception and the writer and finds
        // the log's folder through this static.
        CrashLog.RequestedDataDirectory = _dataDirectory;

        CrashLog.Report(failure, stderr);

        string log = File.ReadAllText(Path.Combine(_dataDirectory, ProductFiles.LogFileName));
        Assert.Contains("ERROR Unexpected failure: System.InvalidOperationException: the frame went sideways", log, StringComparison.Ordinal);
        // The throw happens in this method, so its own name has to appear in the logged trace.
        Assert.Contains($"at {typeof(ProgramTests).FullName}.{nameof(An_unexpected_failure_leaves_its_stack_trace_in_the_log_and_one_line_naming_it_on_stderr)}", log, StringComparison.Ordinal);
        Assert.Contains($"(Kwix Bird {ProductVersion.Text} on ", log, StringComparison.Ordinal);
        string line = Assert.Single(stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        // The user's line has the short type name and the log's path, while the full type name and
        // the trace stay in the log.
        Assert.Equal($"kwixbird: unexpected failure: InvalidOperationException: the frame went sideways (the details are in {Path.Combine(_dataDirectory, ProductFiles.LogFileName)})", line);
    }

    /// <summary>
    /// Covers a value that does not parse, an unknown option and a scene that is looked up by name;
    /// the three share one status and form of message.
    /// </summary>
    [Theory]
    [InlineData("--frames", "x")]
    [InlineData("--nope")]
    [InlineData("--headless", "--frames", "2", "--scene", "no_such_scene")]
    public void Bad_input_prints_the_usage_to_stderr_and_exits_2(params string[] args)
    {
        (int status, string stdout, string stderr) = Run([.. args, "--data-dir", _dataDirectory]);

        Assert.Equal(2, status);
        Assert.Empty(stdout);
        Assert.StartsWith("kwixbird: ", stderr, StringComparison.Ordinal);
        Assert.Contains("usage:", stderr, StringComparison.Ordinal);
        // Three spaces and "at" begin a line of a .NET stack trace, so this shows that the error
        // was reported and not dumped.
        Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void Unknown_scene_is_named_with_the_known_ones_and_the_shell_test_scene_stays_hidden()
    {
        (_, _, string stderr) = Run("--headless", "--frames", "2", "--scene", "no_such_scene", "--data-dir", _dataDirectory);
        (int status, _, string hiddenError) = Run("--headless", "--frames", "2", "--scene", ShellTestScene.Name, "--data-dir", _dataDirectory);

        Assert.Contains($"unknown scene 'no_such_scene'; known scenes: {GameApp.FirstScene}, ", stderr, StringComparison.Ordinal);
        // The first run's message lists the known scenes, and the test scene must not be among
        // them.
        Assert.DoesNotContain(ShellTestScene.Name, stderr, StringComparison.Ordinal);
        Assert.Equal(2, status);
        // Run stays in this process, where ShellProgram.Main has not added the scene, so even its
        // exact name is refused.
        Assert.Contains($"unknown scene '{ShellTestScene.Name}'", hiddenError, StringComparison.Ordinal);
    }

    /// <summary>
    /// Goes through a child process because ShellProgram.Main is what adds the shell test scene to
    /// the game's own.
    /// </summary>
    [Fact]
    public void Headless_run_steps_the_frames_at_a_sixtieth_and_prints_one_json_line()
    {
        (int status, string stdout, _) = ProgramProcess.Run(null, "--headless", "--frames", "90", "--scene", ShellTestScene.Name, "--data-dir", _dataDirectory);

        Assert.Equal(0, status);
        // Single also fails on a second line, so stdout stays fit for a script that parses it
        // whole.
        string line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using JsonDocument json = JsonDocument.Parse(line);
        JsonElement root = json.RootElement;
        Assert.Equal(90, root.GetProperty("frames").GetInt32());
        Assert.Equal(ShellTestScene.Name, root.GetProperty("scene").GetString());
        // 90 frames at 1/60 second make 1.5 seconds of game time, however fast the run really
        // went.
        Assert.Equal(1.5, root.GetProperty("seconds").GetDouble(), precision: 6);
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
    }

    [Fact]
    public void A_data_directory_that_cannot_be_made_is_a_clear_error()
    {
        // A plain file stands where a parent folder is needed, so creating "a-file/data" fails
        // whatever rights the user has.
        string blocked = Path.Combine(_dataDirectory, "a-file");
        File.WriteAllText(blocked, "not a directory");

        (int status, _, string stderr) = Run("--headless", "--frames", "1", "--data-dir", Path.Combine(blocked, "data"));

        // The arguments themselves are well formed, so the status is 1 and not the 2 of bad input.
        Assert.Equal(1, status);
        Assert.StartsWith("kwixbird: ", stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// {0} marks where the long value goes: as an argument of its own after an option, or joined to
    /// an unknown option's name.
    /// </summary>
    [Theory]
    [InlineData("--scene", "{0}")]
    [InlineData("--size", "{0}")]
    [InlineData("--nope{0}")]
    public void A_very_long_bad_value_is_cut_in_the_error(params string[] template)
    {
        string value = new('k', 100_000);
        string[] bad = [.. template.Select(a => string.Format(CultureInfo.InvariantCulture, a, value))];

        (int status, _, string stderr) = Run([.. bad, "--headless", "--frames", "1", "--data-dir", _dataDirectory]);

        Assert.Equal(2, status);
        // Only the first line is measured, since the usage text that follows bad input has a
        // length of its own.
        string error = stderr.Split('\n')[0];
        Assert.InRange(error.Length, 1, 200);
        // The cut message ends its excerpt with a note about the character count, so the reader
        // can tell that the value was shortened.
        Assert.Contains(" characters)", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_replay_prints_the_score_a_kept_best_run_reaches_and_names_the_frame_of_a_tampered_one()
    {
        string best = Path.Combine(_dataDirectory, BestRun.FileName);
        // One autoplay launch may end without a best run on disk, so up to ten are made in the
        // same data directory, stopping once the file exists. 6000 frames are 100 seconds of game
        // time.
        for (int tries = 0; tries < 10 && !File.Exists(best); tries++)
        {
            Run("--headless", "--frames", "6000", "--autoplay", "--data-dir", _dataDirectory);
        }
        RunRecording recorded = RunRecordingFile.Read(best).Recording!;

        (int status, string stdout, _) = Run("--headless", "--replay", best);
        using (JsonDocument summary = JsonDocument.Parse(stdout))
        {
            Assert.Equal(0, status);
            // The score comes from playing the inputs again, so it must equal the recorded one,
            // and replayMatches must agree.
            Assert.Equal(recorded.Score, summary.RootElement.GetProperty("replayScore").GetInt32());
            Assert.True(summary.RootElement.GetProperty("replayMatches").GetBoolean());
        }

        string tampered = Path.Combine(_dataDirectory, "tampered.json");
        // Only the first four inputs are dropped; the recorded score and the rest stay, so the
        // file still reads well but its play no longer agrees with what it claims.
        File.WriteAllText(tampered, RunRecordingFile.ToJson(recorded with { Inputs = recorded.Inputs.Skip(4).ToList() }));
        (status, stdout, _) = Run("--headless", "--replay", tampered);
        using (JsonDocument summary = JsonDocument.Parse(stdout))
        {
            Assert.Equal(Program.Failure, status);
            int frame = summary.RootElement.GetProperty("divergedAtFrame").GetInt32();
            // The frame is given both as a number and inside the message; reading one and looking
            // for it in the other keeps them in step.
            Assert.Contains($"diverged in frame {frame}", summary.RootElement.GetProperty("replayError").GetString(), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// A readable file with other rules and a file that is not JSON need different reasons, and
    /// adding --track must change neither the reason nor the status.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":1,\"rules\":99}", "another version of the game", false)]
    [InlineData("not json", "damaged", false)]
    [InlineData("{\"format\":1,\"rules\":99}", "another version of the game", true)]
    [InlineData("not json", "damaged", true)]
    public void Headless_replay_of_a_file_it_cannot_play_says_why_and_fails(string content, string reason, bool track)
    {
        string path = Path.Combine(_dataDirectory, "run.json");
        File.WriteAllText(path, content);
        (int status, string stdout, string stderr) = Run(["--headless", "--replay", path, .. track ? ["--track"] : Array.Empty<string>()]);
        Assert.Equal(Program.Failure, status);
        // No summary is printed for a file that was never played, so a script cannot take it for a
        // result.
        Assert.Empty(stdout);
        Assert.Contains(reason, stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// Calls the program in this process and returns all it wrote. An exception that escapes
    /// Program.Run fails the test directly instead of becoming a status.
    /// </summary>
    private static (int Status, string Stdout, string Stderr) Run(params string[] args)
    {
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        int status = Program.Run(args, stdout, stderr);
        return (status, stdout.ToString(), stderr.ToString());
    }
}

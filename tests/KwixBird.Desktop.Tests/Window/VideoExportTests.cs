/*
 * Exports a recorded run to video by starting the real program as a child process, then checks its
 * exit status, its messages, the files it leaves and the video itself. One recording, made
 * headlessly on first use, serves the whole class, and each test writes it into a directory of its
 * own. The child's temporary directory is pointed inside that one, so forgotten work files show up
 * when the directories are listed. The failure tests break one thing at a time and expect a clear
 * message with nothing left behind. One test skips the child process and inspects the playback
 * scene directly.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.Versioning;
using System.Text.Json;
using System.Text.RegularExpressions;
using KwixBird.Desktop.Export;
using KwixBird.Desktop.Tests.Support;
using KwixBird.Desktop.Windowing;
using KwixBird.Game;
using KwixBird.Platform;

namespace KwixBird.Desktop.Tests.Window;

/// <summary>--replay FILE --export VIDEO, run as players run it, and the video checked with FFmpeg's own tools.</summary>
public sealed partial class VideoExportTests : IDisposable
{
    /// <summary>A short run with a wait before it, which the video passes over: two seconds on the ready screen, one flap, the fall.</summary>
    private static readonly Lazy<RunRecording> s_run = new(WaitFlapAndFall);

    /// <summary>
    /// xUnit builds a new instance for each test case, so cases cannot see each other's files.
    /// </summary>
    private readonly string _directory = Directory.CreateTempSubdirectory("kwixbird-video-tests-").FullName;
    private readonly string _recording;
    private readonly string _temp;

    public VideoExportTests()
    {
        _recording = Path.Combine(_directory, "run.json");
        File.WriteAllText(_recording, RunRecordingFile.ToJson(s_run.Value));
        // Kept apart from the output directory so that work files and files beside the video can
        // be checked separately.
        _temp = Directory.CreateDirectory(Path.Combine(_directory, "tmp")).FullName;
    }

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    /// <summary>Sizes asked for, and the picture's: an odd size gets a black line, for the encoder's colour format.</summary>
    public static TheoryData<string[], int, int> Sizes => new()
    {
        { [], 540, 960 },
        { ["--size", "301x600"], 302, 536 },
    };

    [WindowTheory]
    [MemberData(nameof(Sizes))]
    public void The_video_holds_every_frame_of_the_run_with_its_sound(string[] size, int width, int height)
    {
        RunRecording run = s_run.Value;
        string video = Path.Combine(_directory, "my clip.webm");
        string data = Directory.CreateDirectory(Path.Combine(_directory, "data")).FullName;

        (int status, string stdout, string stderr) = ProgramProcess.Run(UseTemp, ["--replay", _recording, "--export", video, "--data-dir", data, .. size]);

        Assert.True(status == 0, stderr);
        // If the program printed no frame count, the group is empty and the parse throws, which
        // also fails the test.
        int frames = int.Parse(FramesWritten().Match(stdout).Groups[1].Value, CultureInfo.InvariantCulture);
        // The lead-up before the run's first press passes at once, as in the window; the game over shows after the run.
        int leadUp = run.Inputs[0].Frame - ReplayPlayer.LeadInFrames - 1;
        Assert.True(leadUp > 0, "the run has no lead-up to pass over");
        // The expected length is the run's last frame, less the lead-up passed over, plus the
        // frames that show the game over.
        Assert.Equal(run.EndFrame - leadUp + ClipPlayback.EndFrames, frames);
        Assert.Contains("exporting: 100% of the run", stderr, StringComparison.Ordinal);
        // An export must not write to the player's data directory, even when given one.
        Assert.Empty(Directory.GetFileSystemEntries(data));
        Assert.Empty(Directory.GetFileSystemEntries(_temp));
        // The pattern would also match a partial file named after the clip, so a single match
        // means only the finished video remains.
        Assert.Single(Directory.GetFiles(_directory, "*clip*"));

        using JsonDocument probe = JsonDocument.Parse(Tool("ffprobe", "-v", "error", "-count_frames", "-show_streams", "-show_format", "-of", "json", video).Stdout);
        JsonElement[] streams = [.. probe.RootElement.GetProperty("streams").EnumerateArray()];
        JsonElement picture = Assert.Single(streams, s => s.GetProperty("codec_type").GetString() == "video");
        JsonElement sound = Assert.Single(streams, s => s.GetProperty("codec_type").GetString() == "audio");
        // Both dimensions must be even, so a request for 301 wide comes out as 302. The name with
        // a space in it also tests how arguments are passed on.
        Assert.Equal(("vp9", width, height, "60/1"), (picture.GetProperty("codec_name").GetString(), picture.GetProperty("width").GetInt32(), picture.GetProperty("height").GetInt32(), picture.GetProperty("r_frame_rate").GetString()));
        // ffprobe fills in nb_read_frames because of -count_frames: it is the number of frames
        // actually read from the stream, not a figure from the header.
        Assert.Equal(frames.ToString(CultureInfo.InvariantCulture), picture.GetProperty("nb_read_frames").GetString());
        Assert.Equal("opus", sound.GetProperty("codec_name").GetString());
        double duration = double.Parse(probe.RootElement.GetProperty("format").GetProperty("duration").GetString()!, CultureInfo.InvariantCulture);
        // The tolerance of 0.05 seconds is three frames at 60 a second.
        Assert.InRange(duration, frames / 60.0 - 0.05, frames / 60.0 + 0.05);

        // The volumedetect filter reports on stderr and the null output discards the sound. The
        // "file:" prefix keeps FFmpeg from reading a protocol into the path.
        string levels = Tool("ffmpeg", "-hide_banner", "-nostdin", "-i", "file:" + video, "-map", "0:a", "-af", "volumedetect", "-f", "null", "-").Stderr;
        double loudest = double.Parse(MaxVolume().Match(levels).Groups[1].Value, CultureInfo.InvariantCulture);
        // Full scale is 0 dB, so a silent track, whose peak is far below -30 dB, fails here.
        Assert.True(loudest > -30, levels);
        // Opus plays at 48 kHz; the sound lasts as long as the picture, to within a frame.
        double soundSeconds = long.Parse(Samples().Match(levels).Groups[1].Value, CultureInfo.InvariantCulture) / (48_000.0 * 2);
        // The sample count covers both channels, so one second is 48,000 × 2 = 96,000 samples.
        Assert.InRange(soundSeconds, frames / 60.0 - 1 / 60.0, frames / 60.0 + 1 / 60.0);

        Assert.True(ColoursInFrameAt(video, seconds: 1.5, width, height) > 20, "the frame is nearly one colour: the game was not drawn into it");
    }

    /// <summary>
    /// Needs no window, because the clip is stepped in this process and only its objects are
    /// inspected.
    /// </summary>
    [Fact]
    public void The_video_shows_the_line_over_the_play_but_not_the_watchers_buttons()
    {
        using var clip = new ClipPlayback(s_run.Value, new PlayAreaLayout(0, 0, 540, 960));
        // The first frame has to be stepped before the objects are looked up.
        Assert.True(clip.Next());
        Assert.True(GameObject.Find("ReplayStrip") is { ActiveInHierarchy: true });
        // A button that is missing passes just as one that is inactive does; only an active one
        // fails.
        Assert.All(new[] { "ReplaySkip", "ReplayStop" }, name => Assert.False(GameObject.Find(name) is { ActiveInHierarchy: true }, name));
    }

    /// <summary>
    /// The first value selects what the test breaks; the others are the exit status and a fragment
    /// of the message expected for it.
    /// </summary>
    public static TheoryData<string, int, string> Failures => new()
    {
        { "no ffmpeg", ExportException.NoEncoder, "FFmpeg is not installed" },
        { "bad file", ExportException.BadRecording, "damaged" },
        { "unwritable", ExportException.OutputUnwritable, "cannot write the video" },
        { "no display", Program.Failure, "needs a display" },
    };

    /// <summary>
    /// DISPLAY is removed in each case, so the test runs without a screen. It also means the first
    /// three failures must be reported ahead of the missing display, or the wrong message would
    /// appear.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_video_that_cannot_be_made_says_why_fails_with_its_own_status_and_leaves_nothing(string failure, int expectedStatus, string expectedMessage)
    {
        if (failure == "bad file")
        {
            File.WriteAllText(_recording, "not json");
        }
        string blocker = Path.Combine(_directory, "a file");
        File.WriteAllText(blocker, "");
        // A path beneath an ordinary file cannot be created by any user, root included, whereas a
        // read-only directory would not stop root.
        string video = failure == "unwritable" ? Path.Combine(blocker, "clip.webm") : Path.Combine(_directory, "clip.webm");
        string emptyPath = Directory.CreateDirectory(Path.Combine(_directory, "no tools")).FullName;

        (int status, _, string stderr) = RunExport(video, env =>
        {
            UseTemp(env);
            env.Remove("DISPLAY");
            if (failure == "no ffmpeg")
            {
                env["PATH"] = emptyPath;
            }
        });

        Assert.Equal(expectedStatus, status);
        Assert.Contains(expectedMessage, stderr, StringComparison.Ordinal);
        // Lines of a .NET stack trace begin this way, so an unhandled exception dumped on the
        // player fails the test.
        Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
        AssertNothingLeft(blocker, emptyPath);
    }

    /// <summary>
    /// This failure comes only once encoding starts, which needs a display, unlike the cases above.
    /// </summary>
    [WindowFact]
    [UnsupportedOSPlatform("windows")]
    public void An_encoder_that_fails_is_quoted_and_nothing_is_left()
    {
        string tools = Directory.CreateDirectory(Path.Combine(_directory, "tools")).FullName;
        string fake = Path.Combine(tools, "ffmpeg");
        File.WriteAllText(fake, "#!/bin/sh\necho \"Unknown encoder 'libvpx-vp9'\" >&2\nexit 1\n");
        // The shell must read the script as well as the system execute it, so both permissions are
        // set.
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        (int status, _, string stderr) = RunExport(Path.Combine(_directory, "clip.webm"), env =>
        {
            UseTemp(env);
            // With only this directory on the path, a real FFmpeg cannot be picked up. The script
            // still works, since it names its shell in full and uses only shell built-ins.
            env["PATH"] = tools;
        });

        Assert.Equal(Program.Failure, status);
        Assert.Contains("kwixbird: FFmpeg could not encode the video: Unknown encoder 'libvpx-vp9'", stderr, StringComparison.Ordinal);
        AssertNothingLeft(tools);
    }

    [WindowFact]
    public void An_export_stopped_midway_ends_its_encoder_and_leaves_nothing()
    {
        string video = Path.Combine(_directory, "clip.webm");
        ProcessStartInfo start = ProgramProcess.StartInfo("dotnet", [ProgramProcess.ProgramPath, "--replay", _recording, "--export", video]);
        UseTemp(start.Environment);
        Process process = Process.Start(start)!;
        string? line;
        // Waits for the first progress line, so the signal arrives while the export is under way.
        // A null line means the child ended without reporting progress.
        while ((line = process.StandardError.ReadLine()) is not null && !line.StartsWith("exporting:", StringComparison.Ordinal))
        {
        }
        Assert.NotNull(line);
        // SIGTERM can be handled by the program, which lets it clean up; Process.Kill would send
        // SIGKILL on Unix and leave it no chance.
        Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();

        (int status, _, string stderr) = ProgramProcess.Wait(process);

        Assert.Equal(Program.Failure, status);
        Assert.Contains("the export was stopped; no video was written", stderr, StringComparison.Ordinal);
        AssertNothingLeft();
    }

    /// <summary>
    /// Plays the daily challenge without a window. The fixed clock keeps the date the same whenever
    /// the tests run, and after the single tap nothing more is pressed, so the bird falls and the
    /// recorder finishes, within 600 frames at most.
    /// </summary>
    private static RunRecording WaitFlapAndFall()
    {
        using var host = new HeadlessHost(new HostOptions
        {
            DateTime = new FixedDateTimeSource(new DateTime(2026, 3, 14, 12, 0, 0, DateTimeKind.Utc)),
            RegisterScenes = GameApp.RegisterScenes,
            ScreenWidth = GameApp.ScreenWidth,
            ScreenHeight = GameApp.ScreenHeight,
        });
        GameApp.Configure(host.Runtime, new GameOptions());
        // The daily run is chosen before its scene is loaded.
        Replays.PlayDailyNext();
        host.LoadScene(DailyChallenge.Scene);
        RunRecorder recorder = GameObject.Find(nameof(RunRecorder))!.GetComponent<RunRecorder>()!;
        host.Step(120);
        host.Tap();
        host.StepUntil(() => recorder.Finished is not null, maxFrames: 600);
        return recorder.Finished!;
    }

    private (int Status, string Stdout, string Stderr) RunExport(string video, Action<IDictionary<string, string?>> environment)
    {
        ProcessStartInfo start = ProgramProcess.StartInfo(Dotnet(), [ProgramProcess.ProgramPath, "--replay", _recording, "--export", video]);
        // The environment must be edited before the start, as the child receives its copy then.
        environment(start.Environment);
        return ProgramProcess.Wait(Process.Start(start)!);
    }

    /// <summary>
    /// .NET takes its temporary directory from TMPDIR on Unix.
    /// </summary>
    private void UseTemp(IDictionary<string, string?> environment) => environment["TMPDIR"] = _temp;

    /// <summary>Neither the video, nor its part, nor the work files: only what the test made.</summary>
    private void AssertNothingLeft(params string[] madeByTheTest)
    {
        Assert.Empty(Directory.GetFileSystemEntries(_temp));
        // Entries are compared as full path strings, so callers must pass full paths of what they
        // made.
        string[] left = [.. Directory.GetFileSystemEntries(_directory).Except([_recording, _temp, .. madeByTheTest])];
        Assert.Empty(left);
    }

    /// <summary>How many distinct colours one frame of the video has.</summary>
    private static int ColoursInFrameAt(string video, double seconds, int width, int height)
    {
        // Asks for one frame as bare RGB bytes on stdout, with no header, so the length alone
        // tells whether a whole frame arrived.
        ProcessStartInfo start = ProgramProcess.StartInfo("ffmpeg", ["-v", "error", "-nostdin", "-ss", seconds.ToString(CultureInfo.InvariantCulture), "-i", "file:" + video, "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgb24", "-"]);
        using Process ffmpeg = Process.Start(start)!;
        using var pixels = new MemoryStream();
        // The output is drained before waiting for the exit; the other way round, FFmpeg would
        // block on a full pipe and neither side would finish.
        ffmpeg.StandardOutput.BaseStream.CopyTo(pixels);
        ffmpeg.WaitForExit();
        byte[] rgb = pixels.ToArray();
        // At 540 × 960 this is 1,555,200 bytes, three for each pixel.
        Assert.Equal(width * height * 3, rgb.Length);
        var colours = new HashSet<int>();
        for (int i = 0; i < rgb.Length; i += 3)
        {
            // Packs the three bytes into one integer, so equal colours collapse to one entry in
            // the set.
            colours.Add(rgb[i] << 16 | rgb[i + 1] << 8 | rgb[i + 2]);
        }
        return colours.Count;
    }

    /// <summary>
    /// Both streams are returned because ffprobe answers on stdout while FFmpeg's filters report on
    /// stderr.
    /// </summary>
    private static (string Stdout, string Stderr) Tool(string program, params string[] args)
    {
        (int status, string stdout, string stderr) = ProgramProcess.Wait(Process.Start(ProgramProcess.StartInfo(program, args))!);
        Assert.True(status == 0, $"{program}: {stderr}");
        return (stdout, stderr);
    }

    /// <summary>The dotnet host by its full path, for a child whose PATH leaves it out.</summary>
    private static string Dotnet() =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator)
            .Select(directory => Path.Combine(directory, "dotnet"))
            .First(File.Exists);

    /// <summary>
    /// Takes 245 from a text such as ": 245 frames".
    /// </summary>
    [GeneratedRegex(@": (\d+) frames")]
    private static partial Regex FramesWritten();

    [GeneratedRegex(@"n_samples: (\d+)")]
    private static partial Regex Samples();

    /// <summary>
    /// The minus sign is optional, because a peak at full scale reads 0.0 dB.
    /// </summary>
    [GeneratedRegex(@"max_volume: (-?[\d.]+) dB")]
    private static partial Regex MaxVolume();
}

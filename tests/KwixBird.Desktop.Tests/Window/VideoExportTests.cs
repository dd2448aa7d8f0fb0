using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using KwixBird.Desktop.Export;
using KwixBird.Desktop.Tests.Support;
using KwixBird.Game;

namespace KwixBird.Desktop.Tests.Window;

/// <summary>--replay FILE --export VIDEO, run as players run it, and the video checked with FFmpeg's own tools.</summary>
public sealed partial class VideoExportTests : IDisposable
{
    /// <summary>A short daily run: the autopilot lets go after four seconds.</summary>
    private static readonly Lazy<RunRecording> s_run = new(() => AutopilotRecording.DailyRun(new DateTime(2026, 3, 14, 12, 0, 0, DateTimeKind.Utc), letGoAfter: 240));

    private readonly string _directory = Directory.CreateTempSubdirectory("kwixbird-export-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [WindowFact]
    public void The_video_holds_every_frame_of_the_run_at_the_play_areas_size_with_its_sound()
    {
        RunRecording run = s_run.Value;
        string video = Path.Combine(_directory, "my clip.webm");
        string data = Directory.CreateDirectory(Path.Combine(_directory, "data")).FullName;

        (int status, string stdout, string stderr) = ProgramProcess.Run(null, "--replay", WriteRun(run), "--export", video, "--data-dir", data);

        Assert.True(status == 0, stderr);
        int frames = int.Parse(FramesWritten().Match(stdout).Groups[1].Value, CultureInfo.InvariantCulture);
        // The lead-up before the run's first press passes at once, as in the window; the game over shows after it.
        int leadUp = Math.Max(0, run.Inputs[0].Frame - ReplayPlayer.LeadInFrames - 1);
        Assert.Equal(run.EndFrame - leadUp + ClipPlayback.EndFrames, frames);
        Assert.Contains("exporting: 100% of the run", stderr, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(data));
        Assert.Single(Directory.GetFiles(_directory, "*clip*"));

        using JsonDocument probe = JsonDocument.Parse(Tool("ffprobe", "-v", "error", "-count_frames", "-show_streams", "-show_format", "-of", "json", video).Stdout);
        JsonElement[] streams = [.. probe.RootElement.GetProperty("streams").EnumerateArray()];
        JsonElement picture = Assert.Single(streams, s => s.GetProperty("codec_type").GetString() == "video");
        JsonElement sound = Assert.Single(streams, s => s.GetProperty("codec_type").GetString() == "audio");
        Assert.Equal(("vp9", 540, 960, "60/1"), (picture.GetProperty("codec_name").GetString(), picture.GetProperty("width").GetInt32(), picture.GetProperty("height").GetInt32(), picture.GetProperty("r_frame_rate").GetString()));
        Assert.Equal(frames.ToString(CultureInfo.InvariantCulture), picture.GetProperty("nb_read_frames").GetString());
        Assert.Equal("opus", sound.GetProperty("codec_name").GetString());
        double duration = double.Parse(probe.RootElement.GetProperty("format").GetProperty("duration").GetString()!, CultureInfo.InvariantCulture);
        Assert.InRange(duration, frames / 60.0 - 0.05, frames / 60.0 + 0.05);

        string levels = Tool("ffmpeg", "-hide_banner", "-nostdin", "-i", "file:" + video, "-map", "0:a", "-af", "volumedetect", "-f", "null", "-").Stderr;
        double loudest = double.Parse(MaxVolume().Match(levels).Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(loudest > -30, levels);

        Assert.True(ColoursInFrameAt(video, seconds: 1.5) > 20, "the frame is nearly one colour: the game was not drawn into it");
    }

    public static TheoryData<string, int, string> Failures => new()
    {
        { "no ffmpeg", ExportException.NoEncoder, "FFmpeg is not installed" },
        { "bad file", ExportException.BadRecording, "damaged" },
        { "unwritable", ExportException.OutputUnwritable, "cannot write the video" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_video_that_cannot_be_made_says_why_fails_with_its_own_status_and_writes_nothing(string failure, int expectedStatus, string expectedMessage)
    {
        string recording = Path.Combine(_directory, "run.json");
        File.WriteAllText(recording, failure == "bad file" ? "not json" : RunRecordingFile.ToJson(s_run.Value));
        string blocker = Path.Combine(_directory, "a file");
        File.WriteAllText(blocker, "");
        string video = failure == "unwritable" ? Path.Combine(blocker, "clip.webm") : Path.Combine(_directory, "clip.webm");
        string emptyPath = Directory.CreateDirectory(Path.Combine(_directory, "no tools")).FullName;

        ProcessStartInfo start = ProgramProcess.StartInfo(Dotnet(), [ProgramProcess.ProgramPath, "--replay", recording, "--export", video]);
        if (failure == "no ffmpeg")
        {
            start.Environment["PATH"] = emptyPath;
        }
        (int status, _, string stderr) = ProgramProcess.Wait(Process.Start(start)!);

        Assert.Equal(expectedStatus, status);
        Assert.Contains(expectedMessage, stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
        Assert.Equal(["a file", "no tools", "run.json"], Directory.GetFileSystemEntries(_directory).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    private string WriteRun(RunRecording run)
    {
        string path = Path.Combine(_directory, "run.json");
        File.WriteAllText(path, RunRecordingFile.ToJson(run));
        return path;
    }

    /// <summary>How many distinct colours one frame of the video has.</summary>
    private static int ColoursInFrameAt(string video, double seconds)
    {
        ProcessStartInfo start = ProgramProcess.StartInfo("ffmpeg", ["-v", "error", "-nostdin", "-ss", seconds.ToString(CultureInfo.InvariantCulture), "-i", "file:" + video, "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgb24", "-"]);
        using Process ffmpeg = Process.Start(start)!;
        using var pixels = new MemoryStream();
        ffmpeg.StandardOutput.BaseStream.CopyTo(pixels);
        ffmpeg.WaitForExit();
        byte[] rgb = pixels.ToArray();
        Assert.Equal(540 * 960 * 3, rgb.Length);
        var colours = new HashSet<int>();
        for (int i = 0; i < rgb.Length; i += 3)
        {
            colours.Add(rgb[i] << 16 | rgb[i + 1] << 8 | rgb[i + 2]);
        }
        return colours.Count;
    }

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

    [GeneratedRegex(@": (\d+) frames")]
    private static partial Regex FramesWritten();

    [GeneratedRegex(@"max_volume: (-?[\d.]+) dB")]
    private static partial Regex MaxVolume();
}

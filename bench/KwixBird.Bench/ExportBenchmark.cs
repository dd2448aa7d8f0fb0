using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using KwixBird.Desktop.Cli;
using KwixBird.Desktop.Export;
using KwixBird.Desktop.Hosting;
using KwixBird.Game;

namespace KwixBird.Bench;

/// <summary>
/// How fast a recorded run becomes a video: a daily run of some twenty seconds exported through FFmpeg (drawing,
/// read-back, VP9 and Opus encoding, the final mux), in frames of video a second. No limit is set; the figure is
/// printed with its multiple of the game's own 60 frames a second. Needs FFmpeg and a display.
/// Usage: export [WxH, default the play area's 540x960].
/// </summary>
internal sealed class ExportBenchmark : IBenchmark
{
    public string Name => "export";

    public int Run(string[] args)
    {
        WindowSize size = ExportRun.DefaultSize;
        if (args.Length > 0 && !WindowSize.TryParse(args[0], out size))
        {
            Console.Error.WriteLine($"export benchmark: '{args[0]}' is not a size WxH");
            return 2;
        }
        RunRecording run = AutopilotRecording.DailyRun(new DateTime(2026, 3, 14, 12, 0, 0, DateTimeKind.Utc), letGoAfter: 1200);
        DirectoryInfo work = Directory.CreateTempSubdirectory("kwixbird-bench-export-");
        try
        {
            var clock = Stopwatch.StartNew();
            ClipMade clip = ClipExporter.Export(run, Path.Combine(work.FullName, "clip.webm"), size, TextWriter.Null, static () => false);
            double seconds = clock.Elapsed.TotalSeconds;
            double fps = clip.Frames / seconds;
            long bytes = new FileInfo(clip.Path).Length;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"export at {size}: {clip.Frames} frames ({clip.Seconds:F1} s of play) in {seconds:F2} s = {fps:F0} frames a second, {fps / clip.FrameRate:F1} x the game's {clip.FrameRate}; {bytes / 1024} KiB; no limit is set"));
            Console.WriteLine(JsonSerializer.Serialize(new Dictionary<string, object>(StringComparer.Ordinal)
            {
                ["size"] = size.ToString(),
                ["frames"] = clip.Frames,
                ["seconds"] = Math.Round(seconds, 3),
                ["framesPerSecond"] = Math.Round(fps, 1),
                ["timesRealTime"] = Math.Round(fps / clip.FrameRate, 2),
                ["bytes"] = bytes,
                ["limit"] = "none",
            }));
            return 0;
        }
        catch (Exception ex) when (ex is ShellException or ExportException)
        {
            Console.Error.WriteLine($"export benchmark: {ex.Message}");
            return 1;
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }
}

using System.Text.Json;
using KwixBird.Desktop.Cli;
using KwixBird.Desktop.Windowing;
using KwixBird.Game;
using KwixBird.Platform;
using KwixBird.Services.Ads;

namespace KwixBird.Desktop.Hosting;

/// <summary>
/// Runs a number of frames on the headless host and prints one line of JSON about the run, with how many of the
/// runs it recorded (the latest <see cref="ReplayStats.Kept"/>) play back to their scores.
/// </summary>
internal static class HeadlessRun
{
    private const int FrameMilliseconds = 16;

    public static int Run(ShellOptions options, TextWriter stdout)
    {
        if (options.ReplayPath is { } replay)
        {
            return HeadlessReplay.Run(options, replay, stdout);
        }
        (Dictionary<string, object> summary, List<RunRecording> recorded) = PlayFrames(options);
        (int verified, int diverged) = CheckRecordedRuns(options, recorded);
        summary["replaysVerified"] = verified;
        summary["replaysDiverged"] = diverged;
        stdout.WriteLine(JsonSerializer.Serialize(summary, SummaryJson.Default.DictionaryStringObject));
        return 0;
    }

    private static (Dictionary<string, object> Summary, List<RunRecording> Recorded) PlayFrames(ShellOptions options)
    {
        PlayAreaLayout area = PlayAreaLayout.Fit(options.Size ?? GameWindow.DefaultSize);
        using var host = new HeadlessHost(GameBoot.HostOptionsOf(options, area.Width, area.Height, out string? storageWarning));
        Runtime runtime = host.Runtime;
        GameBoot.Report(runtime, storageWarning);
        string scene = GameBoot.ChooseScene(runtime, options.Scene);
        GameApp.Configure(runtime, GameBoot.GameOptionsOf(options));
        using GameServerLink server = GameServerLink.Open(options, runtime.DataDirectory, runtime.Log, runtime.Settings);
        server.AfterFrame();
        AdNetwork.ServerAddress = () => GameServerLink.Address;
        host.LoadScene(scene);
        int frames = options.Frames ?? 0;
        for (int frame = 0; frame < frames; frame++)
        {
            host.Step();
            server.AfterFrame();
            // The frames waited for ghosts pass at a window's pace, not by the thousand.
            if (GhostRuns.Preparing)
            {
                Thread.Sleep(FrameMilliseconds);
            }
        }
        var summary = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["frames"] = frames,
            ["scene"] = runtime.ActiveSceneName ?? scene,
            ["seconds"] = Math.Round(runtime.Clock.Time, 6),
            ["errors"] = runtime.Errors.Count,
        };
        GameApp.Summarize(runtime, summary);
        return (summary, [.. ReplayStats.Latest]);
    }

    /// <summary>Plays every run the frames recorded back on a fresh host of its own, the way a server confirms a daily run.</summary>
    private static (int Verified, int Diverged) CheckRecordedRuns(ShellOptions options, List<RunRecording> recorded)
    {
        int verified = 0;
        foreach (RunRecording run in recorded)
        {
            if (HeadlessReplay.Check(options, run).Matches)
            {
                verified++;
            }
        }
        return (verified, recorded.Count - verified);
    }
}

using System.Text.Json;
using KwixBird.Desktop.Cli;
using KwixBird.Desktop.Windowing;
using KwixBird.Game;
using KwixBird.Platform;
using KwixBird.Services.Ads;

namespace KwixBird.Desktop.Hosting;

/// <summary>Runs a number of frames on the headless host and prints one line of JSON about the run.</summary>
internal static class HeadlessRun
{
    public static int Run(ShellOptions options, TextWriter stdout)
    {
        PlayAreaLayout area = PlayAreaLayout.Fit(options.Size ?? GameWindow.DefaultSize);
        using var host = new HeadlessHost(GameBoot.HostOptionsOf(options, area.Width, area.Height, out string? storageWarning));
        Runtime runtime = host.Runtime;
        GameBoot.Report(runtime, storageWarning);
        string scene = GameBoot.ChooseScene(runtime, options.Scene);
        GameApp.Configure(runtime, GameBoot.GameOptionsOf(options));
        AdNetwork.ServerAddress = () => options.ServerUrl ?? GameServerLink.Offline;
        host.LoadScene(scene);
        int frames = options.Frames ?? 0;
        host.Step(frames);
        var summary = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["frames"] = frames,
            ["scene"] = runtime.ActiveSceneName ?? scene,
            ["seconds"] = Math.Round(runtime.Clock.Time, 6),
            ["errors"] = runtime.Errors.Count,
        };
        GameApp.Summarize(runtime, summary);
        stdout.WriteLine(JsonSerializer.Serialize(summary));
        return 0;
    }
}

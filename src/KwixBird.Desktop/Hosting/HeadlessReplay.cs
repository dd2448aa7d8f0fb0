/*
 * Plays a recorded run back on a headless host made for that one playback and disposed after it.
 * Run loads the recording, then either writes the summary line or hands over to PrintTrack, while
 * Check gives HeadlessRun the bare outcome for a run it has just recorded. Play and PrintTrack
 * both take their host from HostFor, so a check and a track see the same screen size and game
 * options.
 */
using System.Text.Json;
using KwixBird.Desktop.Cli;
using KwixBird.Desktop.Windowing;
using KwixBird.Game;
using KwixBird.Platform;

namespace KwixBird.Desktop.Hosting;

/// <summary>
/// Checks a recorded run: plays it back headless and prints one line of JSON with the score it reached, or the
/// frame where it left the recording; with --track, prints the bird's track instead. The check saves nothing: it
/// runs without a data directory.
/// </summary>
internal static class HeadlessReplay
{
    public static int Run(ShellOptions options, string path, TextWriter stdout)
    {
        RunRecording recording = ReplayArgument.Load(path);
        if (options.Track)
        {
            return PrintTrack(options, recording, stdout);
        }
        (ReplayOutcome outcome, int errors) = Play(options, recording);
        var summary = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["replay"] = path,
            ["scene"] = recording.Scene,
            ["recordedScore"] = recording.Score,
            ["replayScore"] = outcome.Score,
            ["frames"] = outcome.Frames,
            ["replayMatches"] = outcome.Matches,
            ["divergedAtFrame"] = outcome.DivergedAt,
            ["replayError"] = outcome.Matches ? null : outcome.ToString(),
            ["errors"] = errors,
        };
        stdout.WriteLine(JsonSerializer.Serialize(summary!, SummaryJson.Default.DictionaryStringObject));
        // A diverged replay still prints its summary; only the exit status tells a script that it
        // failed (1 instead of 0).
        return outcome.Matches ? 0 : Program.Failure;
    }

    public static ReplayOutcome Check(ShellOptions options, RunRecording recording) => Play(options, recording).Outcome;

    private static (ReplayOutcome Outcome, int Errors) Play(ShellOptions options, RunRecording recording)
    {
        using HeadlessHost host = HostFor(options);
        // The errors are counted after the playback has filled them and before the host is
        // disposed.
        return (ReplayCheck.Run(host, recording), host.Runtime.Errors.Count);
    }

    private static int PrintTrack(ShellOptions options, RunRecording recording, TextWriter stdout)
    {
        using HeadlessHost host = HostFor(options);
        (GhostTrack? track, string? problem) = GhostTrackRecorder.Record(host, recording);
        // Without a track the exception comes before anything is written, so standard output stays
        // empty and the problem reaches standard error, where GhostTrackProcess picks it up as its
        // reason.
        stdout.WriteLine(GhostTrackText.ToJson(track ?? throw new ShellException($"the replay gives no track: {problem}")));
        return 0;
    }

    private static HeadlessHost HostFor(ShellOptions options)
    {
        PlayAreaLayout area = PlayAreaLayout.Fit(options.Size ?? GameWindow.DefaultSize);
        var host = new HeadlessHost(new HostOptions
        {
            RegisterScenes = GameBoot.RegisterScenes,
            ScreenWidth = area.Width,
            ScreenHeight = area.Height,
        });
        // Default options, not those of the command line: of the shell options, only the size
        // reaches a playback.
        GameApp.Configure(host.Runtime, new GameOptions());
        return host;
    }
}

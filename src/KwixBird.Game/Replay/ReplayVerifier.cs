using System.Text.Json;
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>What a check of a recording found: whether it plays back to its score, and what it claims to be.</summary>
public sealed record ReplayVerdict(bool Matches, int Score, int Frames, int Seed, string? Daily, string? Scene, string? Problem);

/// <summary>
/// A check of a recording for a caller outside the game (the web server): JSON text in, JSON text out, on a
/// headless host of its own. Text only, so that the caller can load the game into an assembly load context of its
/// own and keep the game's class-wide state apart from its own (a server inside the game's process does).
/// Not for two threads at once: the engine runs one host at a time.
/// </summary>
public static class ReplayVerifier
{
    public static string Verify(string recordingJson)
    {
        RecordingRead read = RunRecordingFile.Parse(recordingJson, "the replay");
        if (read.Recording is not { } recording)
        {
            return Answer(new ReplayVerdict(false, 0, 0, 0, null, null, read.Problem));
        }
        using var host = new HeadlessHost(new HostOptions
        {
            RegisterScenes = GameApp.RegisterScenes,
            ScreenWidth = GameApp.ScreenWidth,
            ScreenHeight = GameApp.ScreenHeight,
        });
        GameApp.Configure(host.Runtime, new GameOptions());
        ReplayOutcome outcome = ReplayCheck.Run(host, recording);
        return Answer(new ReplayVerdict(outcome.Matches, outcome.Score, outcome.Frames, recording.Seed, recording.Daily, recording.Scene, outcome.Matches ? null : outcome.ToString()));
    }

    private static string Answer(ReplayVerdict verdict) => JsonSerializer.Serialize(verdict, RecordingJson.Default.ReplayVerdict);
}

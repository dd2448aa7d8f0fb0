using System.Text.Json;
using KwixBird.Game;
using KwixBird.Server.Runs;
using Microsoft.Extensions.DependencyInjection;

namespace KwixBird.Server.Tests;

/// <summary>Recordings for score reports: real runs of the game, and bare claims for tests about everything but the playback.</summary>
internal static class Recordings
{
    /// <summary>
    /// A recording that says it scored <paramref name="score"/> and is long enough to have: it passes every check but
    /// the playback, so only a server whose confirmer trusts claims (<see cref="TrustingClaims"/>) takes it.
    /// </summary>
    public static JsonElement Claiming(long score, int? seed = null)
    {
        long endFrame = 60 + (5 * score);
        string json = $$"""
            {"format":{{RunRecording.CurrentFormat}},"rules":{{RunRecording.CurrentRules}},"scene":"{{SceneNames.Ordinary}}","seed":{{seed ?? Random.Shared.Next()}},
             "clock":"2026-06-01T12:00:00Z","variant":false,"daily":null,"lastScoreSound":null,"inputs":[{"frame":1,"inputs":1,"x":0.5,"y":0.5}],
             "marks":[{"frame":{{endFrame}},"score":{{score}},"birdY":0}],"endFrame":{{endFrame}},"score":{{score}}}
            """;
        return JsonDocument.Parse(json).RootElement.Clone();
    }

    public static JsonElement Of(RunRecording run) => JsonDocument.Parse(RunRecordingFile.ToJson(run)).RootElement.Clone();

    /// <summary>Swaps the playback for one that takes every run at its word.</summary>
    public static void TrustingClaims(IServiceCollection services) => services.AddSingleton<IRunConfirmer, ClaimTrustingConfirmer>();

    private sealed class ClaimTrustingConfirmer : IRunConfirmer
    {
        public Task<ReplayVerdict> ConfirmAsync(string recording, CancellationToken cancel)
        {
            using JsonDocument document = JsonDocument.Parse(recording);
            JsonElement root = document.RootElement;
            int score = root.GetProperty("score").GetInt32();
            string? daily = root.GetProperty("daily").GetString();
            return Task.FromResult(new ReplayVerdict(true, score, root.GetProperty("endFrame").GetInt32(), root.GetProperty("seed").GetInt32(), daily, root.GetProperty("scene").GetString(), null));
        }
    }
}

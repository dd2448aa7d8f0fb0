using System.Text.Json;
using KwixBird.Game;
using KwixBird.Server.Daily;
using KwixBird.Server.Runs;

namespace KwixBird.Tests.Shared;

/// <summary>
/// Takes every run at its word: the score its recording claims is the score it "plays back" to. For tests of
/// everything around the playback (boards, ranks, clients) whose runs are made up rather than played.
/// </summary>
internal sealed class ClaimTrustingConfirmer : IReplayConfirmer
{
    public Task<ReplayVerdict> ConfirmAsync(string recording, CancellationToken cancel)
    {
        using JsonDocument document = JsonDocument.Parse(recording);
        JsonElement root = document.RootElement;
        return Task.FromResult(new ReplayVerdict(true, root.GetProperty("score").GetInt32(), root.GetProperty("endFrame").GetInt32(),
            root.GetProperty("seed").GetInt32(), root.GetProperty("daily").GetString(), root.GetProperty("scene").GetString(), null));
    }
}

/// <summary>Holds every playback until opened, then takes runs at their word.</summary>
internal sealed class GatedConfirmer : IReplayConfirmer
{
    private readonly TaskCompletionSource _open = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly ClaimTrustingConfirmer _trusting = new();

    public void Open() => _open.TrySetResult();

    public async Task<ReplayVerdict> ConfirmAsync(string recording, CancellationToken cancel)
    {
        await _open.Task.WaitAsync(cancel);
        return await _trusting.ConfirmAsync(recording, cancel);
    }
}

/// <summary>Recordings that only claim a score, for servers that take runs at their word.</summary>
internal static class Claims
{
    /// <summary>
    /// A recording that says it scored <paramref name="score"/> and is long enough to have: it passes every check but
    /// the playback.
    /// </summary>
    public static string Of(long score, int seed) => Recording(score, seed, SceneNames.Ordinary, "null", firstPress: 1);

    /// <summary>
    /// The same claim for a run of <paramref name="day"/>'s challenge: the day's seed and scene, and its press at a
    /// frame of its score, so that claims of different scores are different runs.
    /// </summary>
    public static string OfDay(long score, DateOnly day) =>
        Recording(score, DailyChallenge.SeedOf(day), DailyChallenge.Scene, $"\"{DailyChallenge.DayText(day)}\"", firstPress: 1 + score);

    private static string Recording(long score, int seed, string scene, string daily, long firstPress)
    {
        long endFrame = 60 + (5 * score);
        return $$"""
            {"format":{{RunRecording.CurrentFormat}},"rules":{{RunRecording.CurrentRules}},"scene":"{{scene}}","seed":{{seed}},
             "clock":"2026-06-01T12:00:00Z","variant":false,"daily":{{daily}},"lastScoreSound":null,"inputs":[{"frame":{{firstPress}},"inputs":1,"x":0.5,"y":0.5}],
             "marks":[{"frame":{{endFrame}},"score":{{score}},"birdY":0}],"endFrame":{{endFrame}},"score":{{score}}}
            """;
    }
}

using System.Text.Json;
using KwixBird.Game;
using KwixBird.Server.Daily;
using KwixBird.Server.Runs;
using KwixBird.Tests.Shared;
using Microsoft.Extensions.DependencyInjection;

namespace KwixBird.Server.Tests;

/// <summary>Recordings for score reports: real runs of the game, and bare claims for tests about everything but the playback.</summary>
internal static class Recordings
{
    /// <summary>A recording that only claims <paramref name="score"/> (<see cref="Claims.Of"/>); a trusting server takes it.</summary>
    public static JsonElement Claiming(long score, int? seed = null) =>
        JsonDocument.Parse(Claims.Of(score, seed ?? Random.Shared.Next())).RootElement.Clone();

    public static JsonElement Of(RunRecording run) => JsonDocument.Parse(RunRecordingFile.ToJson(run)).RootElement.Clone();

    /// <summary>Swaps the playback for one that takes every run at its word.</summary>
    public static void TrustingClaims(IServiceCollection services) => services.AddSingleton<IReplayConfirmer, ClaimTrustingConfirmer>();
}

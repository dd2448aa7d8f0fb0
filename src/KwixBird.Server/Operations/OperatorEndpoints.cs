using KwixBird.Server.Endpoints;
using KwixBird.Server.Http;
using KwixBird.Server.Store;

namespace KwixBird.Server.Operations;

/// <summary>Moderation and housekeeping over HTTP, for operators only (the operator key; the operator port when one is set).</summary>
internal static class OperatorEndpoints
{
    public const string Root = "/ops";
    private const int MaxTop = 1000;

    public static void Map(WebApplication app)
    {
        RouteGroupBuilder ops = app.MapGroup(Root).RequireOperator();
        ops.MapGet("/leaderboards/{leaderboard}/top", TopAsync);
        ops.MapDelete("/leaderboards/{leaderboard}/players/{playerId:long}", RemoveAsync);
        ops.MapPost("/devices/{deviceId}/ban", BanAsync);
        ops.MapDelete("/devices/{deviceId}/ban", UnbanAsync);
        ops.MapPost("/tokens/purge", async (TokenPurge purge) => Results.Json(new Purged(await purge.PurgeAsync()), JsonBody.Options));
    }

    private static async Task<IResult> TopAsync(string leaderboard, int? limit, Moderation moderation)
    {
        if (leaderboard != Scores.Leaderboard) return UnknownBoard(leaderboard);
        if (limit is < 1 or > MaxTop) return Problems.BadRequest($"\"limit\" must be 1 to {MaxTop}.");
        List<OperatorRow> rows = await moderation.TopAsync(limit ?? 25);
        return Results.Json(rows.Select(r => new Row(r.Rank, r.PlayerId, r.DeviceId, r.DisplayName, r.Score, Clock.Iso(r.AchievedAt))).ToList(), JsonBody.Options);
    }

    private static async Task<IResult> RemoveAsync(string leaderboard, long playerId, Moderation moderation)
    {
        if (leaderboard != Scores.Leaderboard) return UnknownBoard(leaderboard);
        return await moderation.RemoveScoreAsync(playerId) ? Results.NoContent() : Problems.NotFound("This player has no row on the board.");
    }

    private static async Task<IResult> BanAsync(string deviceId, string? reason, Moderation moderation)
    {
        if (!TextRules.IsSafeToken(deviceId, 128)) return Problems.BadRequest("The device id must be 1 to 128 letters, digits or '-', '_', ':', '.'.");
        if (reason is not null && !TextRules.IsPlainText(reason, 256)) return Problems.BadRequest("\"reason\" must be at most 256 plain characters.");
        long? player = await moderation.BanDeviceAsync(deviceId, reason ?? "");
        return Results.Json(new Banned(deviceId, player), JsonBody.Options);
    }

    private static async Task<IResult> UnbanAsync(string deviceId, Moderation moderation) =>
        TextRules.IsSafeToken(deviceId, 128) && await moderation.UnbanDeviceAsync(deviceId)
            ? Results.NoContent()
            : Problems.NotFound("This device is not banned.");

    private static IResult UnknownBoard(string leaderboard) => Problems.NotFound($"There is no leaderboard '{leaderboard}'; the one board is '{Scores.Leaderboard}'.");

    private sealed record Row(long Rank, long PlayerId, string DeviceId, string DisplayName, long Score, string AchievedAt);

    private sealed record Banned(string DeviceId, long? PlayerId);

    private sealed record Purged(long Deleted);
}

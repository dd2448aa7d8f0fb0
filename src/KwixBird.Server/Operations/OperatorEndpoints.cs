/*
 * Maps the operator routes to handlers that check the route and query values, hand the work to
 * Moderation or TokenPurge, and turn the outcome into JSON, an empty answer or a problem. The
 * class keeps no state; each handler receives its service as a parameter. RequireOperator is
 * chained to each route separately, so a route added to Map has to carry its own.
 */
using KwixBird.Protocol;
using KwixBird.Server.Endpoints;
using KwixBird.Server.Http;
using Microsoft.AspNetCore.Http.HttpResults;

namespace KwixBird.Server.Operations;

/// <summary>Moderation and housekeeping over HTTP, for operators only (the operator key; the operator port when one is set).</summary>
internal static class OperatorEndpoints
{
    private const int MaxTop = 1000;

    public static void Map(WebApplication app)
    {
        app.MapGet(Routes.OperatorTop, TopAsync).RequireOperator();
        app.MapDelete(Routes.OperatorRow, RemoveAsync).RequireOperator();
        app.MapPost(Routes.OperatorBan, BanAsync).RequireOperator();
        app.MapDelete(Routes.OperatorBan, UnbanAsync).RequireOperator();
        // The purge runs inside the request: the answer, with the number deleted, goes out only
        // after the last batch.
        app.MapPost(Routes.OperatorPurge, async (TokenPurge purge) => JsonBody.Answer(new PurgeAnswer(await purge.PurgeAsync()), ProtocolJson.Default.PurgeAnswer)).RequireOperator();
    }

    private static async Task<Results<JsonHttpResult<List<OperatorBoardRow>>, ProblemHttpResult>> TopAsync(string leaderboard, int? limit, Moderation moderation)
    {
        if (leaderboard != Leaderboards.HighedScores) return UnknownBoard(leaderboard);
        // A missing limit passes, since null matches neither pattern, and becomes 25 below; 1 and
        // 1000 pass, 0 and 1001 are refused.
        if (limit is < 1 or > MaxTop) return Problems.BadRequest($"\"limit\" must be 1 to {MaxTop}.");
        List<OperatorRow> rows = await moderation.TopAsync(limit ?? 25);
        return JsonBody.Answer(rows.Select(r => new OperatorBoardRow(r.Rank, r.PlayerId, r.DeviceId, r.DisplayName, r.Score, Clock.Iso(r.AchievedAt))).ToList(),
            ProtocolJson.Default.ListOperatorBoardRow);
    }

    private static async Task<Results<NoContent, ProblemHttpResult>> RemoveAsync(string leaderboard, long playerId, Moderation moderation)
    {
        if (leaderboard != Leaderboards.HighedScores) return UnknownBoard(leaderboard);
        return await moderation.RemoveScoreAsync(playerId) ? TypedResults.NoContent() : Problems.NotFound("This player has no row on the board.");
    }

    private static async Task<Results<JsonHttpResult<BanAnswer>, ProblemHttpResult>> BanAsync(string deviceId, string? reason, Moderation moderation)
    {
        if (!TextRules.IsSafeToken(deviceId, 128)) return Problems.BadRequest("The device id must be 1 to 128 letters, digits or '-', '_', ':', '.'.");
        if (reason is not null && !TextRules.IsPlainText(reason, 256)) return Problems.BadRequest("\"reason\" must be at most 256 plain characters.");
        // A null player does not fail the request: the answer carries it beside the device id. A
        // missing reason is handed on as an empty string.
        long? player = await moderation.BanDeviceAsync(deviceId, reason ?? "");
        return JsonBody.Answer(new BanAnswer(deviceId, player), ProtocolJson.Default.BanAnswer);
    }

    /// <summary>
    /// A malformed device id stops at the first operand, so Moderation is not called, and gets the
    /// same not-found answer as a device that is not banned; BanAsync answers a malformed id with a
    /// bad request instead.
    /// </summary>
    private static async Task<Results<NoContent, ProblemHttpResult>> UnbanAsync(string deviceId, Moderation moderation) =>
        TextRules.IsSafeToken(deviceId, 128) && await moderation.UnbanDeviceAsync(deviceId)
            ? TypedResults.NoContent()
            : Problems.NotFound("This device is not banned.");

    private static ProblemHttpResult UnknownBoard(string leaderboard) =>
        Problems.NotFound($"There is no leaderboard '{leaderboard}'; the one board is '{Leaderboards.HighedScores}'.");
}

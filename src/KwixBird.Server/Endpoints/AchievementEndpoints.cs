/*
 * Lets a signed-in player report an achievement as unlocked and list the state of their
 * achievements. Both routes run behind the RequirePlayer filter, and the handlers rely on it when
 * they take the player from the context without a null check. A report passes through id, body and
 * percent checks before Achievements is called, and the outcome is shaped into a protocol answer.
 */
using KwixBird.Protocol;
using KwixBird.Server.Http;
using KwixBird.Server.Store;
using Microsoft.AspNetCore.Http.HttpResults;

namespace KwixBird.Server.Endpoints;

/// <summary>Achievement reports and the player's achievement list.</summary>
internal static class AchievementEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapPost(Routes.Achievement, ReportAsync).AddEndpointFilter<RequirePlayer>();
        app.MapGet(Routes.Achievements, ListAsync).AddEndpointFilter<RequirePlayer>().Caching(AnswerCaching.Personal);
    }

    private static async Task<Results<JsonHttpResult<UnlockAnswer>, ProblemHttpResult>> ReportAsync(string id, HttpContext context, Achievements achievements)
    {
        if (!AchievementIds.All.Contains(id))
        {
            return Problems.NotFound($"There is no achievement '{id}'; they are {string.Join(", ", AchievementIds.All)}.");
        }
        (Progress? body, ProblemHttpResult? problem) = await JsonBody.ReadAsync(context.Request, ProtocolJson.Default.Progress);
        // The reader hands back either a body or a problem; the null-forgiving return depends on
        // that pairing.
        if (body is null) return problem!;
        // Every achievement here unlocks in one step, so complete progress is the only kind there is to report.
        if (body.Percent != Progress.Complete)
        {
            return Problems.BadRequest($"\"{Bodies.Member(nameof(Progress.Percent))}\" must be 100.0: these achievements unlock in one step.");
        }
        AchievementReport report = await achievements.ReportAsync(PlayerAuthentication.PlayerOf(context)!.Value, id);
        // A null UnlockedAt means the report was taken but no unlock is confirmed yet, so the
        // client gets 202 with Pending set instead of 200 with a time. On a 200, New tells a first
        // unlock from a repeat.
        return report.UnlockedAt is long unlockedAt
            ? JsonBody.Answer(new UnlockAnswer(id, Clock.Iso(unlockedAt), report.New), ProtocolJson.Default.UnlockAnswer)
            : TypedResults.Json(new UnlockAnswer(id, null, false, Pending: true), ProtocolJson.Default.UnlockAnswer, statusCode: StatusCodes.Status202Accepted);
    }

    private static async Task<JsonHttpResult<AchievementList>> ListAsync(HttpContext context, Achievements achievements)
    {
        List<AchievementState> states = await achievements.ListAsync(PlayerAuthentication.PlayerOf(context)!.Value);
        return JsonBody.Answer(
            new AchievementList([.. states.Select(s => new AchievementRow(s.Id, s.UnlockedAt is not null, s.UnlockedAt is long at ? Clock.Iso(at) : null))]),
            ProtocolJson.Default.AchievementList);
    }
}

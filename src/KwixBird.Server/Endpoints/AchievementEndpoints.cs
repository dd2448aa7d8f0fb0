using KwixBird.Server.Http;
using KwixBird.Server.Store;

namespace KwixBird.Server.Endpoints;

/// <summary>Achievement reports and the player's achievement list.</summary>
internal static class AchievementEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapPost("/v1/achievements/{id}", ReportAsync).AddEndpointFilter<RequirePlayer>();
        app.MapGet("/v1/achievements", ListAsync).AddEndpointFilter<RequirePlayer>().Caching(AnswerCaching.Personal);
    }

    private static async Task<IResult> ReportAsync(string id, HttpContext context, Achievements achievements)
    {
        if (!Achievements.Ids.Contains(id))
        {
            return Problems.NotFound($"There is no achievement '{id}'; they are {string.Join(", ", Achievements.Ids)}.");
        }
        (Progress? body, IResult? problem) = await JsonBody.ReadAsync<Progress>(context.Request);
        if (body is null) return problem!;
        // Every achievement here unlocks in one step, so complete progress is the only kind there is to report.
        if (body.Percent != 100.0)
        {
            return Problems.BadRequest("\"percent\" must be 100.0: these achievements unlock in one step.");
        }
        (long unlockedAt, bool isNew) = await achievements.UnlockAsync(PlayerAuthentication.PlayerOf(context)!.Value, id);
        return Results.Json(new Unlock(id, Clock.Iso(unlockedAt), isNew), JsonBody.Options);
    }

    private static async Task<IResult> ListAsync(HttpContext context, Achievements achievements)
    {
        List<AchievementState> states = await achievements.ListAsync(PlayerAuthentication.PlayerOf(context)!.Value);
        return Results.Json(new
        {
            achievements = states.Select(s => new Listed(s.Id, s.UnlockedAt is not null, s.UnlockedAt is long at ? Clock.Iso(at) : null)),
        }, JsonBody.Options);
    }

    private sealed record Progress(double Percent);

    private sealed record Unlock(string Id, string UnlockedAt, bool NewlyUnlocked);

    private sealed record Listed(string Id, bool Unlocked, string? UnlockedAt);
}

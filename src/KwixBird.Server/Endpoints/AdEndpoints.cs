using KwixBird.Server.Ads;
using KwixBird.Server.Catalogue;
using KwixBird.Server.Http;
using KwixBird.Server.Operations;

namespace KwixBird.Server.Endpoints;

/// <summary>
/// The ad network: house ads of the promoted games for apps with a known app key, and the one-time impression,
/// click and reward of each ad served. The app key travels only in request bodies and is never logged.
/// </summary>
internal static class AdEndpoints
{
    private const int MaxAdIdLength = 64;

    public static void Map(WebApplication app)
    {
        app.MapPost("/v1/ads/fill", FillAsync);
        app.MapPost("/v1/ads/{adId}/impression", (string adId, AdServes ads) => StepAsync(adId, ads.ShowAsync));
        app.MapPost("/v1/ads/{adId}/click", (string adId, AdServes ads) => StepAsync(adId, ads.ClickAsync));
        app.MapPost("/v1/ads/{adId}/reward", RewardAsync);
        app.MapGet("/v1/ads/counts", CountsAsync).RequireOperator();
    }

    private static async Task<IResult> FillAsync(HttpRequest request, AdApps apps, AdServes ads, PromotedGames games, ServerSettings settings)
    {
        (FillRequest? body, IResult? problem) = await JsonBody.ReadAsync<FillRequest>(request);
        if (body is null) return problem!;
        if (!AdApps.IsWellFormedKey(body.AppKey))
        {
            return Problems.BadRequest($"\"app_key\" must be {AdApps.KeyLength} lowercase hexadecimal digits.");
        }
        if (!AdKinds.All.Contains(body.Kind))
        {
            return Problems.BadRequest($"\"kind\" must be one of {string.Join(", ", AdKinds.All)}.");
        }
        string? app = apps.AppOf(body.AppKey);
        PromotedGame? game = app is null ? null : await games.PickForAsync(app);
        if (app is null || game is null)
        {
            return Results.NoContent();
        }
        string adId = await ads.ServeAsync(app, body.Kind, game.PackageId);
        return Results.Json(new Fill(adId, body.Kind, game.PackageId, game.Name, game.Pitch,
            PromotionEndpoints.IconUrl(request, settings, game), PromotionEndpoints.StoreUrl(request, settings, game),
            body.Kind == AdKinds.Video ? settings.AdVideoSeconds : null), JsonBody.Options);
    }

    private static async Task<IResult> StepAsync(string adId, Func<string, Task<AdStep>> step)
    {
        if (!TextRules.IsSafeToken(adId, MaxAdIdLength)) return Unknown();
        return await step(adId) switch
        {
            AdStep.Done => Results.Json(new StepAnswer(true), JsonBody.Options),
            AdStep.AlreadyDone => Results.Json(new StepAnswer(false), JsonBody.Options),
            AdStep.NotAllowed => Problems.Unprocessable("A click counts only on an ad that was shown."),
            _ => Unknown(),
        };
    }

    private static async Task<IResult> RewardAsync(string adId, AdServes ads, ServerSettings settings)
    {
        if (!TextRules.IsSafeToken(adId, MaxAdIdLength)) return Unknown();
        return await ads.RewardAsync(adId) switch
        {
            AdStep.Done => Results.Json(new Reward(settings.AdRewardAmount, settings.AdRewardCurrency), JsonBody.Options),
            AdStep.AlreadyDone => Results.Problem("This video's reward was granted already.", statusCode: StatusCodes.Status409Conflict, title: "Already rewarded"),
            AdStep.NotAllowed => Problems.Unprocessable("Only a rewarded video that was shown earns a reward."),
            _ => Unknown(),
        };
    }

    private static async Task<IResult> CountsAsync(AdServes ads) =>
        Results.Json(new { counts = await ads.CountsAsync() }, JsonBody.Options);

    private static IResult Unknown() => Problems.NotFound("No ad has this id.");

    private sealed record FillRequest(string AppKey, string Kind);

    private sealed record Fill(string AdId, string Kind, string PackageId, string Name, string Pitch, string IconUrl, string StoreUrl, int? DurationSeconds);

    private sealed record StepAnswer(bool Counted);

    private sealed record Reward(int Amount, string Currency);
}

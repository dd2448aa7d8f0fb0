/*
 * Serves house ads and counts what happens to them afterwards. A fill checks the app key and kind,
 * picks a promoted game and records the serve through AdServes, which yields the ad id. The
 * impression, click and reward routes take that id from the path and answer from the AdStep they
 * get back. Counts are open to operators only.
 */
using KwixBird.Protocol;
using KwixBird.Server.Ads;
using KwixBird.Server.Catalogue;
using KwixBird.Server.Http;
using KwixBird.Server.Operations;
using Microsoft.AspNetCore.Http.HttpResults;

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
        app.MapPost(Routes.AdFill, FillAsync);
        // Impression and click differ only in the AdServes method they pass, so StepAsync gives
        // both the same id check and status mapping. Reward has a handler of its own because its
        // answer carries an amount and currency.
        app.MapPost(Routes.AdImpression, (string adId, AdServes ads) => StepAsync(adId, ads.ShowAsync));
        app.MapPost(Routes.AdClick, (string adId, AdServes ads) => StepAsync(adId, ads.ClickAsync));
        app.MapPost(Routes.AdReward, RewardAsync);
        app.MapGet(Routes.AdCounts, CountsAsync).RequireOperator();
    }

    private static async Task<Results<JsonHttpResult<AdFill>, NoContent, ProblemHttpResult>> FillAsync(
        HttpRequest request, AdApps apps, AdServes ads, PromotedGames games, ServerSettings settings)
    {
        (FillRequest? body, ProblemHttpResult? problem) = await JsonBody.ReadAsync(request, ProtocolJson.Default.FillRequest);
        if (body is null) return problem!;
        if (!AdApps.IsWellFormedKey(body.AppKey))
        {
            return Problems.BadRequest($"\"{Bodies.Member(nameof(FillRequest.AppKey))}\" must be {AdApps.KeyLength} lowercase hexadecimal digits.");
        }
        if (!AdKinds.All.Contains(body.Kind))
        {
            return Problems.BadRequest($"\"{Bodies.Member(nameof(FillRequest.Kind))}\" must be one of {string.Join(", ", AdKinds.All)}.");
        }
        // An unknown but well-formed key is no error: it ends in the same 204 as having no game to
        // promote. The app found here is also what PickForAsync chooses for.
        string? app = apps.AppOf(body.AppKey);
        PromotedGame? game = app is null ? null : await games.PickForAsync(app);
        if (app is null || game is null)
        {
            return TypedResults.NoContent();
        }
        // Serving comes after the 204 exit, so an ad is recorded only when there is a game to
        // show. The id must be in the answer, as later steps can name the ad by nothing else.
        string adId = await ads.ServeAsync(app, body.Kind, game.PackageId);
        // The trailing value is the video length, filled in only for the video kind and null for
        // the rest.
        return JsonBody.Answer(new AdFill(adId, body.Kind, game.PackageId, game.Name, game.Pitch,
            PromotionEndpoints.IconUrl(request, settings, game), PromotionEndpoints.StoreUrl(request, settings, game),
            body.Kind == AdKinds.Video ? settings.AdVideoSeconds : null), ProtocolJson.Default.AdFill);
    }

    private static async Task<Results<JsonHttpResult<StepAnswer>, ProblemHttpResult>> StepAsync(string adId, Func<string, Task<AdStep>> step)
    {
        // A malformed id gets the same 404 as an unknown one and never reaches AdServes.
        if (!TextRules.IsSafeToken(adId, MaxAdIdLength)) return Unknown();
        // Repeating a step still succeeds: the first impression answers true, a second one for the
        // same ad answers false. A click on an ad not yet shown is refused with 422.
        return await step(adId) switch
        {
            AdStep.Done => Counted(true),
            AdStep.AlreadyDone => Counted(false),
            AdStep.NotAllowed => Problems.Unprocessable("A click counts only on an ad that was shown."),
            _ => Unknown(),
        };
    }

    private static async Task<Results<JsonHttpResult<RewardAnswer>, ProblemHttpResult>> RewardAsync(string adId, AdServes ads, ServerSettings settings)
    {
        if (!TextRules.IsSafeToken(adId, MaxAdIdLength)) return Unknown();
        return await ads.RewardAsync(adId) switch
        {
            // A claim sent again after its answer was lost hears the same grant; the reward is counted once.
            AdStep.Done or AdStep.AlreadyDone => JsonBody.Answer(new RewardAnswer(settings.AdRewardAmount, settings.AdRewardCurrency), ProtocolJson.Default.RewardAnswer),
            AdStep.NotAllowed => Problems.Unprocessable("Only a rewarded video that was shown earns a reward."),
            _ => Unknown(),
        };
    }

    private static async Task<JsonHttpResult<AdCounts>> CountsAsync(AdServes ads) =>
        JsonBody.Answer(new AdCounts(await ads.CountsAsync()), ProtocolJson.Default.AdCounts);

    private static JsonHttpResult<StepAnswer> Counted(bool now) => JsonBody.Answer(new StepAnswer(now), ProtocolJson.Default.StepAnswer);

    private static ProblemHttpResult Unknown() => Problems.NotFound("No ad has this id.");
}

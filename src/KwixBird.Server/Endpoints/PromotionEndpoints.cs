/*
 * Answers the banner feed with a game to promote, and serves that game's icon and store page by
 * package id. PromotedGames supplies the game in all three handlers, through PickForAsync for the
 * banner and FindAsync for the others, and null becomes a 404. The banner links to the icon route
 * here, and the URL builders are shared with the ad endpoints so that both give out the same
 * addresses.
 */
using KwixBird.Protocol;
using KwixBird.Server.Catalogue;
using KwixBird.Server.Http;
using Microsoft.AspNetCore.Http.HttpResults;

namespace KwixBird.Server.Endpoints;

/// <summary>The cross-promotion banner feed, the promoted games' icons and their store pages.</summary>
internal static class PromotionEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapPost(Routes.Banner, BannerAsync);
        app.MapGet(Routes.Icon, IconAsync);
        app.MapGet(Routes.StorePage, StorePageAsync);
    }

    private static async Task<Results<JsonHttpResult<BannerAnswer>, ProblemHttpResult>> BannerAsync(HttpRequest request, PromotedGames games, ServerSettings settings)
    {
        (IFormCollection? form, ProblemHttpResult? problem) = await FormBody.ReadAsync(request);
        if (form is null) return problem!;
        string game = form[FormFields.BannerGame].ToString();
        // Absent fields read as empty text and are allowed. The platform is only checked for form;
        // the pick depends on the game alone.
        if (!TextRules.IsPlainText(game, 200, allowEmpty: true) || !TextRules.IsPlainText(form[FormFields.BannerPlatform].ToString(), 50, allowEmpty: true))
        {
            return Problems.BadRequest($"\"{FormFields.BannerGame}\" and \"{FormFields.BannerPlatform}\" must be short plain texts.");
        }
        PromotedGame? pick = await games.PickForAsync(game);
        if (pick is null) return Problems.NotFound("There is no other game to promote.");
        return JsonBody.Answer(new BannerAnswer(pick.Name, IconUrl(request, settings, pick), pick.PackageId), ProtocolJson.Default.BannerAnswer);
    }

    private static async Task<Results<FileContentHttpResult, ProblemHttpResult>> IconAsync(string packageId, PromotedGames games)
    {
        PromotedGame? game = await games.FindAsync(packageId);
        // The PNG is painted from the game's recipe on request; no image file is read here.
        return game is null ? Problems.NotFound($"No promoted game has the package id '{packageId}'.") : TypedResults.Bytes(IconPainter.PaintPng(game.IconRecipe), "image/png");
    }

    private static async Task<Results<ContentHttpResult, ProblemHttpResult>> StorePageAsync(string packageId, HttpRequest request, PromotedGames games, ServerSettings settings)
    {
        PromotedGame? game = await games.FindAsync(packageId);
        return game is null
            ? Problems.NotFound($"No promoted game has the package id '{packageId}'.")
            : TypedResults.Content(StorePage.Html(game, IconUrl(request, settings, game)), "text/html; charset=utf-8");
    }

    public static string IconUrl(HttpRequest request, ServerSettings settings, PromotedGame game) =>
        BaseUrl(request, settings) + Routes.IconOf(game.PackageId);

    public static string StoreUrl(HttpRequest request, ServerSettings settings, PromotedGame game) =>
        BaseUrl(request, settings) + Routes.StorePageOf(game.PackageId);

    /// <summary>
    /// A configured base URL wins; otherwise links repeat the scheme and host of the request, which
    /// behind a proxy may not be what clients can reach. The end slash is trimmed because the route
    /// is appended by plain concatenation, as the request form has none either.
    /// </summary>
    private static string BaseUrl(HttpRequest request, ServerSettings settings) =>
        settings.PublicBaseUrl.Length > 0 ? settings.PublicBaseUrl.TrimEnd('/') : $"{request.Scheme}://{request.Host}";
}

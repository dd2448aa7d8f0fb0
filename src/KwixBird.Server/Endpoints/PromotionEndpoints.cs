/*
 * Serves cross-promotion: a form POST that picks another game to advertise, the icon image of a
 * promoted game, and its HTML store page. The banner answer gives the icon's address and the
 * package id, which lead the client to the other two routes. Icons are painted from the game's
 * recipe on request. Absolute links are built in one place, from the configured base address or
 * else from the request.
 */
using KwixBird.Server.Catalogue;
using KwixBird.Server.Http;

namespace KwixBird.Server.Endpoints;

/// <summary>The cross-promotion banner feed, the promoted games' icons and their store pages.</summary>
internal static class PromotionEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapPost("/assets/banner.php", BannerAsync);
        app.MapGet("/assets/icons/{packageId}.png", IconAsync);
        app.MapGet("/store/{packageId}", StorePageAsync);
    }

    private static async Task<IResult> BannerAsync(HttpRequest request, PromotedGames games, ServerSettings settings)
    {
        (IFormCollection? form, IResult? problem) = await FormBody.ReadAsync(request);
        if (form is null) return problem!;
        // A missing form field becomes an empty string, which the check below allows, so a client
        // may leave out either field. The platform is checked but does not influence the pick.
        string game = form["game"].ToString();
        if (!TextRules.IsPlainText(game, 200, allowEmpty: true) || !TextRules.IsPlainText(form["platform"].ToString(), 50, allowEmpty: true))
        {
            return Problems.BadRequest("\"game\" and \"platform\" must be short plain texts.");
        }
        PromotedGame? pick = await games.PickForAsync(game);
        if (pick is null) return Problems.NotFound("There is no other game to promote.");
        return Results.Json(new BannerAnswer(pick.Name, IconUrl(request, settings, pick), pick.PackageId), JsonBody.Options);
    }

    private static async Task<IResult> IconAsync(string packageId, PromotedGames games)
    {
        PromotedGame? game = await games.FindAsync(packageId);
        return game is null ? Problems.NotFound($"No promoted game has the package id '{packageId}'.") : Results.Bytes(IconPainter.PaintPng(game.IconRecipe), "image/png");
    }

    private static async Task<IResult> StorePageAsync(string packageId, HttpRequest request, PromotedGames games, ServerSettings settings)
    {
        PromotedGame? game = await games.FindAsync(packageId);
        return game is null
            ? Problems.NotFound($"No promoted game has the package id '{packageId}'.")
            : Results.Content(StorePage.Html(game, IconUrl(request, settings, game)), "text/html; charset=utf-8");
    }

    /// <summary>
    /// Escaping keeps the package id within one path segment, as the icon route expects; a slash in
    /// it would become %2F.
    /// </summary>
    public static string IconUrl(HttpRequest request, ServerSettings settings, PromotedGame game) =>
        $"{BaseUrl(request, settings)}/assets/icons/{Uri.EscapeDataString(game.PackageId)}.png";

    public static string StoreUrl(HttpRequest request, ServerSettings settings, PromotedGame game) =>
        $"{BaseUrl(request, settings)}/store/{Uri.EscapeDataString(game.PackageId)}";

    /// <summary>
    /// The configured address wins, and its trailing slash is trimmed because the callers' paths
    /// begin with one. When it is empty, links use the scheme and host the request came with.
    /// </summary>
    private static string BaseUrl(HttpRequest request, ServerSettings settings) =>
        settings.PublicBaseUrl.Length > 0 ? settings.PublicBaseUrl.TrimEnd('/') : $"{request.Scheme}://{request.Host}";

    private sealed record BannerAnswer(string Name, string IconUrl, string PackageId);
}

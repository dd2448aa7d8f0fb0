/*
 * Registers the push token a device sends as a form field. The token's length and characters are
 * checked before PushTokens stores it, and the reply is a fixed JSON confirmation.
 */
using KwixBird.Server.Http;
using KwixBird.Server.Store;

namespace KwixBird.Server.Endpoints;

/// <summary>Registration of a device's push-notification token.</summary>
internal static class PushEndpoints
{
    public const int MaxTokenLength = 4096;

    public static void Map(WebApplication app) => app.MapPost("/cloud/register_gcm.php", RegisterAsync);

    private static async Task<IResult> RegisterAsync(HttpRequest request, PushTokens tokens)
    {
        (IFormCollection? form, IResult? problem) = await FormBody.ReadAsync(request);
        if (form is null) return problem!;
        string token = form["regId"].ToString();
        // A missing regId reads as an empty string, which IsSafeToken refuses, so it gets this 400
        // as well.
        if (!TextRules.IsSafeToken(token, MaxTokenLength))
        {
            return Problems.BadRequest($"\"regId\" must be 1 to {MaxTokenLength} letters, digits or '-', '_', ':', '.'.");
        }
        await tokens.RegisterAsync(token);
        return Results.Json(new { registered = true }, JsonBody.Options);
    }
}

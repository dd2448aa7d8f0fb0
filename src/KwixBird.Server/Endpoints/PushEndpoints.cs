/*
 * Reads a push token from a posted form, checks its form and length, and hands it to PushTokens to
 * register. The route has no player filter, so a device can register before signing in.
 */
using KwixBird.Protocol;
using KwixBird.Server.Http;
using KwixBird.Server.Store;
using Microsoft.AspNetCore.Http.HttpResults;

namespace KwixBird.Server.Endpoints;

/// <summary>Registration of a device's push-notification token.</summary>
internal static class PushEndpoints
{
    public const int MaxTokenLength = 4096;

    public static void Map(WebApplication app) => app.MapPost(Routes.PushRegistration, RegisterAsync);

    private static async Task<Results<JsonHttpResult<RegisteredAnswer>, ProblemHttpResult>> RegisterAsync(HttpRequest request, PushTokens tokens)
    {
        (IFormCollection? form, ProblemHttpResult? problem) = await FormBody.ReadAsync(request);
        if (form is null) return problem!;
        string token = form[FormFields.PushToken].ToString();
        // A missing form field reads as empty text, which this check refuses, so no empty token is
        // registered.
        if (!TextRules.IsSafeToken(token, MaxTokenLength))
        {
            return Problems.BadRequest($"\"{FormFields.PushToken}\" must be 1 to {MaxTokenLength} letters, digits or '-', '_', ':', '.'.");
        }
        await tokens.RegisterAsync(token);
        return JsonBody.Answer(new RegisteredAnswer(true), ProtocolJson.Default.RegisteredAnswer);
    }
}

/*
 * Turns device credentials or a refresh token into a session of access and refresh tokens. Both
 * handlers check the form of the input, ask Accounts for a session and share Answer to shape it; a
 * null session becomes a 401. Both routes are marked NotStored because their answers carry tokens.
 */
using KwixBird.Protocol;
using KwixBird.Server.Http;
using KwixBird.Server.Store;
using Microsoft.AspNetCore.Http.HttpResults;

namespace KwixBird.Server.Endpoints;

/// <summary>Device sign-in and token refresh.</summary>
internal static class AuthEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapPost(Routes.DeviceSignIn, SignInAsync).Caching(AnswerCaching.NotStored);
        app.MapPost(Routes.Refresh, RefreshAsync).Caching(AnswerCaching.NotStored);
    }

    private static async Task<Results<JsonHttpResult<SessionAnswer>, ProblemHttpResult>> SignInAsync(HttpRequest request, Accounts accounts, TimeProvider time)
    {
        (DeviceSignIn? body, ProblemHttpResult? problem) = await JsonBody.ReadAsync(request, ProtocolJson.Default.DeviceSignIn);
        if (body is null) return problem!;
        if (!TextRules.IsSafeToken(body.DeviceId, 128))
        {
            return Problems.BadRequest($"\"{Bodies.Member(nameof(DeviceSignIn.DeviceId))}\" must be 1 to 128 letters, digits or '-', '_', ':', '.'.");
        }
        // The form check runs first and rejects null, so Length is read only on real text. A
        // secret of 15 characters is refused here, one of 16 goes on to Accounts.
        if (!TextRules.IsSafeToken(body.DeviceSecret, 256) || body.DeviceSecret.Length < 16)
        {
            return Problems.BadRequest($"\"{Bodies.Member(nameof(DeviceSignIn.DeviceSecret))}\" must be 16 to 256 letters, digits or '-', '_', ':', '.'.");
        }
        Session? session = await accounts.SignInDeviceAsync(body.DeviceId, body.DeviceSecret);
        return session is null ? Problems.Unauthorized("The device secret does not match this device.") : Answer(session, time);
    }

    private static async Task<Results<JsonHttpResult<SessionAnswer>, ProblemHttpResult>> RefreshAsync(HttpRequest request, Accounts accounts, TimeProvider time)
    {
        (RefreshRequest? body, ProblemHttpResult? problem) = await JsonBody.ReadAsync(request, ProtocolJson.Default.RefreshRequest);
        if (body is null) return problem!;
        // A malformed token skips the lookup and gets the same 401 as an unknown, expired or used
        // one, so the client has one case to handle: sign in again.
        Session? session = TextRules.IsSafeToken(body.RefreshToken, 256) ? await accounts.RefreshAsync(body.RefreshToken) : null;
        return session is null ? Problems.Unauthorized("The refresh token is unknown, expired or already used; sign in again.") : Answer(session, time);
    }

    /// <summary>
    /// The client is told the lifetime left, not a point in time, so its own clock need not agree
    /// with the server's. The difference is in milliseconds: 3,600,000 becomes 3600 seconds.
    /// </summary>
    private static JsonHttpResult<SessionAnswer> Answer(Session s, TimeProvider time) => JsonBody.Answer(new SessionAnswer(
        s.PlayerId, s.DisplayName, s.AccessToken, SessionAnswer.BearerType, (s.AccessExpiresAt - time.NowMs()) / 1000, s.RefreshToken), ProtocolJson.Default.SessionAnswer);
}

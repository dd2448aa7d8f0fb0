using KwixBird.Server.Http;
using KwixBird.Server.Store;

namespace KwixBird.Server.Endpoints;

/// <summary>Device sign-in and token refresh.</summary>
internal static class AuthEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapPost("/v1/auth/device", SignInAsync).Caching(AnswerCaching.NotStored);
        app.MapPost("/v1/auth/refresh", RefreshAsync).Caching(AnswerCaching.NotStored);
    }

    private static async Task<IResult> SignInAsync(HttpRequest request, Accounts accounts, TimeProvider time)
    {
        (DeviceSignIn? body, IResult? problem) = await JsonBody.ReadAsync<DeviceSignIn>(request);
        if (body is null) return problem!;
        if (!TextRules.IsSafeToken(body.DeviceId, 128))
        {
            return Problems.BadRequest("\"device_id\" must be 1 to 128 letters, digits or '-', '_', ':', '.'.");
        }
        if (!TextRules.IsSafeToken(body.DeviceSecret, 256) || body.DeviceSecret.Length < 16)
        {
            return Problems.BadRequest("\"device_secret\" must be 16 to 256 letters, digits or '-', '_', ':', '.'.");
        }
        Session? session = await accounts.SignInDeviceAsync(body.DeviceId, body.DeviceSecret);
        return session is null ? Problems.Unauthorized("The device secret does not match this device.") : Answer(session, time);
    }

    private static async Task<IResult> RefreshAsync(HttpRequest request, Accounts accounts, TimeProvider time)
    {
        (Refresh? body, IResult? problem) = await JsonBody.ReadAsync<Refresh>(request);
        if (body is null) return problem!;
        Session? session = TextRules.IsSafeToken(body.RefreshToken, 256) ? await accounts.RefreshAsync(body.RefreshToken) : null;
        return session is null ? Problems.Unauthorized("The refresh token is unknown, expired or already used; sign in again.") : Answer(session, time);
    }

    private static IResult Answer(Session s, TimeProvider time) => Results.Json(new SessionAnswer(
        s.PlayerId, s.DisplayName, s.AccessToken, "Bearer", (s.AccessExpiresAt - time.NowMs()) / 1000, s.RefreshToken), JsonBody.Options);

    private sealed record DeviceSignIn(string DeviceId, string DeviceSecret);

    private sealed record Refresh(string RefreshToken);

    private sealed record SessionAnswer(long PlayerId, string DisplayName, string AccessToken, string TokenType, long ExpiresIn, string RefreshToken);
}

namespace KwixBird.Protocol;

/// <summary>A device's sign-in: its id and secret, both made by the game once and kept.</summary>
public sealed record DeviceSignIn(string DeviceId, string DeviceSecret);

/// <summary>A new session for a refresh token, which works once.</summary>
public sealed record RefreshRequest(string RefreshToken);

/// <summary>The answer to a sign-in or a refresh: the player and the session's tokens.</summary>
public sealed record SessionAnswer(long PlayerId, string DisplayName, string AccessToken, string TokenType, long ExpiresIn, string RefreshToken)
{
    public const string BearerType = "Bearer";
}

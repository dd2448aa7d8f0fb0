using KwixBird.Platform;

namespace KwixBird.Services.GameServices;

/// <summary>The plug-in's error texts: short, for players.</summary>
public static class GameServicesErrors
{
    public const string Unreachable = "Could not reach the game server";
    public const string Declined = "Sign-in declined";
    public const string Unavailable = "Game services are not available";
    public const string NotSignedIn = "Not signed in";
    public const string Refused = "The game server refused the sign-in";
    public const string Busy = "The game server is busy, try again soon";
    public const string BadAnswer = "The game server gave an answer the game cannot read";
    public const string NoRun = "The game server keeps no run for this row";

    /// <summary>The player's text for a failed request.</summary>
    public static string Of(WebRequest request) => request.Status switch
    {
        0 => Unreachable,
        401 => Refused,
        429 => Busy,
        _ => $"The game server said no ({request.Status})",
    };

    /// <summary>Whether the request failed because no answer came (as opposed to an answer that said no).</summary>
    public static bool IsUnreachable(WebRequest request) => request.Error.Length > 0 && request.Status == 0;
}

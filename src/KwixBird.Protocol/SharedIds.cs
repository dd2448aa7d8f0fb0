namespace KwixBird.Protocol;

/// <summary>The one leaderboard.</summary>
public static class Leaderboards
{
    public const string HighedScores = "highed_scores";
}

/// <summary>The score achievements, in the order the server lists them.</summary>
public static class AchievementIds
{
    public const string Snipars = "snipars";
    public const string NoScope = "no_scope";
    public const string Highed = "highed";
    public const string Illuminati = "illuminati";
    public const string Hacker = "hacker";

    public static readonly IReadOnlyList<string> All = [Snipars, NoScope, Highed, Illuminati, Hacker];
}

/// <summary>The kinds of ad the ad network fills.</summary>
public static class AdKinds
{
    public const string Interstitial = "interstitial";
    public const string Banner = "banner";
    public const string Video = "video";

    public static readonly IReadOnlyList<string> All = [Interstitial, Banner, Video];
}

/// <summary>The app key the game is configured with out of the box, and the server knows by default.</summary>
public static class AdAppKeys
{
    public const string DefaultApp = "kwixbird";
    public const string Default = "84245e22967f8410a9429ece52e8632f51a3b072df01a932";
}

/// <summary>The fields of the two form posts, whose shape is fixed: URL-encoded forms, not JSON.</summary>
public static class FormFields
{
    public const string BannerPlatform = "platform";
    public const string BannerGame = "game";
    public const string PushToken = "regId";
}

/*
 * Holds the server's URL patterns as constants and turns them into concrete paths for callers. A
 * builder hands a pattern to Fill, which swaps the first {parameter} for the escaped value;
 * patterns with two parameters go through Fill twice, left to right. Query strings are appended
 * after the filled path, with integers written in the invariant culture so that the machine's
 * locale cannot change a URL. The class keeps no mutable state, and the paths carry no host, so
 * the caller supplies the server's address.
 */
using System.Globalization;

namespace KwixBird.Protocol;

/// <summary>
/// Every path of the game server: the patterns the server maps, and the builders the game calls. A builder puts its
/// value, escaped, in the place of the pattern's one parameter, so the two can never drift apart.
/// </summary>
public static class Routes
{
    public const string Banner = "/assets/banner.php";
    public const string Icon = "/assets/icons/{packageId}.png";
    public const string StorePage = "/store/{packageId}";
    public const string PushRegistration = "/cloud/register_gcm.php";

    public const string AnalyticsEvents = "/v1/analytics/events";
    public const string AnalyticsCounts = "/v1/analytics/counts";

    public const string DeviceSignIn = "/v1/auth/device";
    public const string Refresh = "/v1/auth/refresh";

    public const string LeaderboardScores = "/v1/leaderboards/{leaderboard}/scores";
    public const string LeaderboardTop = "/v1/leaderboards/{leaderboard}/top";
    public const string LeaderboardAround = "/v1/leaderboards/{leaderboard}/around-me";
    /// <summary>
    /// The order of the two parameters matters: LeaderboardRunOf fills them from left to right, so
    /// swapping these segments would put the player's number in the leaderboard's place.
    /// </summary>
    public const string LeaderboardRun = "/v1/leaderboards/{leaderboard}/players/{playerId}/run";

    public const string Achievement = "/v1/achievements/{id}";
    public const string Achievements = "/v1/achievements";

    public const string AdFill = "/v1/ads/fill";
    public const string AdImpression = "/v1/ads/{adId}/impression";
    public const string AdClick = "/v1/ads/{adId}/click";
    public const string AdReward = "/v1/ads/{adId}/reward";
    public const string AdCounts = "/v1/ads/counts";

    public const string DailyScores = "/v1/daily/{day}/scores";
    public const string DailyTop = "/v1/daily/{day}/top";
    public const string DailyRun = "/v1/daily/{day}/players/{playerId}/run";

    public const string Run = "/v1/runs/{runId}";

    public const string Home = "/";
    public const string BoardPages = "/boards";
    public const string AllTimeBoardPage = "/boards/all-time";
    public const string DailyBoardPage = "/boards/daily/{day}";

    public const string OperatorTop = "/ops/leaderboards/{leaderboard}/top";
    public const string OperatorRow = "/ops/leaderboards/{leaderboard}/players/{playerId}";
    /// <summary>
    /// One path serves both directions of a ban: the operator commands send POST to ban and DELETE
    /// to lift it.
    /// </summary>
    public const string OperatorBan = "/ops/devices/{deviceId}/ban";
    public const string OperatorPurge = "/ops/tokens/purge";

    public static string IconOf(string packageId) => Fill(Icon, packageId);

    public static string StorePageOf(string packageId) => Fill(StorePage, packageId);

    /// <summary>
    /// The day travels in the query rather than in a path segment, so there is no parameter for
    /// Fill to replace and the value is escaped here.
    /// </summary>
    public static string AnalyticsCountsOf(string day) => $"{AnalyticsCounts}?day={Uri.EscapeDataString(day)}";

    public static string ScoresOf(string leaderboard) => Fill(LeaderboardScores, leaderboard);

    /// <summary>
    /// TopOf("highed_scores", 50, 25) gives
    /// "/v1/leaderboards/highed_scores/top?offset=50&amp;limit=25".
    /// </summary>
    public static string TopOf(string leaderboard, int offset, int limit) =>
        string.Create(CultureInfo.InvariantCulture, $"{Fill(LeaderboardTop, leaderboard)}?offset={offset}&limit={limit}");

    public static string AroundOf(string leaderboard, int before, int after) =>
        string.Create(CultureInfo.InvariantCulture, $"{Fill(LeaderboardAround, leaderboard)}?before={before}&after={after}");

    public static string AchievementOf(string id) => Fill(Achievement, id);

    public static string AdImpressionOf(string adId) => Fill(AdImpression, adId);

    public static string AdClickOf(string adId) => Fill(AdClick, adId);

    public static string AdRewardOf(string adId) => Fill(AdReward, adId);

    public static string DailyScoresOf(string day) => Fill(DailyScores, day);

    /// <summary>
    /// The inner call fills {leaderboard}, which leaves {playerId} as the first parameter for the
    /// outer call: ("highed_scores", 42) ends in "/highed_scores/players/42/run".
    /// </summary>
    public static string LeaderboardRunOf(string leaderboard, long playerId) => Fill(Fill(LeaderboardRun, leaderboard), Number(playerId));

    public static string DailyRunOf(string day, long playerId) => Fill(Fill(DailyRun, day), Number(playerId));

    public static string RunOf(long runId) => Fill(Run, Number(runId));

    public static string OperatorTopOf(string leaderboard, int limit) => string.Create(CultureInfo.InvariantCulture, $"{Fill(OperatorTop, leaderboard)}?limit={limit}");

    /// <summary>
    /// The player id is text here, not a long, because the operator command passes on what was
    /// typed. Escaping keeps it to one segment: a "/" in it becomes "%2F".
    /// </summary>
    public static string OperatorRowOf(string leaderboard, string playerId) => Fill(Fill(OperatorRow, leaderboard), playerId);

    /// <summary>
    /// A null reason leaves the query out altogether, which is also how unban gets its path; an
    /// empty reason still yields "?reason=".
    /// </summary>
    public static string OperatorBanOf(string deviceId, string? reason = null) =>
        Fill(OperatorBan, deviceId) + (reason is null ? string.Empty : "?reason=" + Uri.EscapeDataString(reason));

    public static string DailyTopOf(string day, int limit) => string.Create(CultureInfo.InvariantCulture, $"{Fill(DailyTop, day)}?limit={limit}");

    public static string AllTimeBoardPageOf(int page) => WithPage(AllTimeBoardPage, page);

    public static string DailyBoardPageOf(string day, int page = 1) => WithPage(Fill(DailyBoardPage, day), page);

    /// <summary>The path relative to a base address that may have a path of its own (no leading slash).</summary>
    public static string Relative(string path) => path.TrimStart('/');

    /// <summary>A board page's path: the first page has no page number, so that it has one address.</summary>
    private static string WithPage(string path, int page) =>
        page == 1 ? path : string.Create(CultureInfo.InvariantCulture, $"{path}?page={page}");

    /// <summary>
    /// The invariant culture fixes the minus sign, which some cultures write differently.
    /// </summary>
    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Puts <paramref name="value"/>, escaped, in the place of the pattern's first parameter.</summary>
    private static string Fill(string pattern, string value)
    {
        // For the icon pattern, '{' is at index 14 and '}' at 24, so "a b" becomes
        // "/assets/icons/a%20b.png".
        int open = pattern.IndexOf('{', StringComparison.Ordinal);
        // The pattern must still hold an unfilled parameter: without a '{', open is -1 and this
        // search throws.
        int close = pattern.IndexOf('}', open);
        // Escaping also turns braces in the value into %7B and %7D, so a second Fill on the result
        // finds the pattern's next parameter and not text from the first value.
        return string.Concat(pattern.AsSpan(0, open), Uri.EscapeDataString(value), pattern.AsSpan(close + 1));
    }
}

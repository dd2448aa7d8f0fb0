/*
 * Turns already parsed answers, maps of boxed values, into records: RowsOf and AchievementOf fetch
 * required members through Text, Number and List, which throw on a missing, null or wrongly typed
 * one, while Json builds request bodies.
 */
using System.Globalization;
using System.Text.Json;

namespace KwixBird.Services.GameServices;

/// <summary>The game server's answers read into the plug-in's records, and its request bodies; an answer out of shape is a <see cref="FormatException"/>.</summary>
internal static class ServerAnswers
{
    /// <summary>
    /// One bad row fails the whole list. With a null playerId no row is marked as the player's, yet
    /// each still needs a "player_id".
    /// </summary>
    public static List<LeaderboardRow> RowsOf(Dictionary<string, object?> answer, long? playerId) =>
    [
        .. List(answer, "rows").Select(row => row as Dictionary<string, object?> ?? throw new FormatException("a row is not an object")).Select(row =>
            new LeaderboardRow(Number(row, "rank"), Text(row, "display_name"), Number(row, "score"), Number(row, "player_id") == playerId)),
    ];

    public static AchievementState AchievementOf(object? item)
    {
        var entry = item as Dictionary<string, object?> ?? throw new FormatException("an achievement is not an object");
        bool unlocked = entry.GetValueOrDefault("unlocked") is true;
        // A missing or unreadable time gives null instead of failing the entry; a text without an
        // offset counts as UTC, so 10:00 becomes 10:00 +00:00.
        DateTimeOffset? at = entry.GetValueOrDefault("unlocked_at") is string text
            && DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out DateTimeOffset parsed) ? parsed : null;
        return new AchievementState(Text(entry, "id"), unlocked, at);
    }

    public static string Text(Dictionary<string, object?> map, string key) =>
        map.GetValueOrDefault(key) as string ?? throw new FormatException($"\"{key}\" is not a text");

    /// <summary>
    /// Matches only a boxed long: 5L passes, while an int 5 or a double 5.0 throws.
    /// </summary>
    public static long Number(Dictionary<string, object?> map, string key) =>
        map.GetValueOrDefault(key) is long number ? number : throw new FormatException($"\"{key}\" is not a whole number");

    public static List<object?> List(Dictionary<string, object?> map, string key) =>
        map.GetValueOrDefault(key) as List<object?> ?? throw new FormatException($"\"{key}\" is not a list");

    /// <summary>
    /// A repeated key throws ArgumentException from ToDictionary.
    /// </summary>
    public static string Json(params (string Key, object Value)[] members) =>
        JsonSerializer.Serialize(members.ToDictionary(m => m.Key, m => m.Value, StringComparer.Ordinal));
}

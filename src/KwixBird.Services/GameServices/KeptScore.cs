using System.Globalization;
using KwixBird.Platform;

namespace KwixBird.Services.GameServices;

/// <summary>The one score kept for the next sign-in, as "board score" in the tamper-resistant store (the game has one board).</summary>
internal static class KeptScore
{
    private const string Key = "gameservices_pending_score";

    public static void Keep(string board, long score)
    {
        if (score > Of(board))
        {
            ObscuredPrefs.SetString(Key, string.Create(CultureInfo.InvariantCulture, $"{board} {score}"));
        }
    }

    /// <summary>A report of <paramref name="score"/> went through: a kept score it covers is no longer needed.</summary>
    public static void Sent(string board, long score)
    {
        if (Read() is { } kept && kept.Board == board && kept.Score <= score)
        {
            ObscuredPrefs.DeleteKey(Key);
        }
    }

    public static long Of(string board) => Read() is { } kept && kept.Board == board ? kept.Score : -1;

    public static (string Board, long Score)? Read()
    {
        string[] parts = (ObscuredPrefs.GetString(Key) ?? string.Empty).Split(' ');
        return parts.Length == 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long score) ? (parts[0], score) : null;
    }
}

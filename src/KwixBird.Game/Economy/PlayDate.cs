using System.Globalization;
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// The stored "PlayDate": the moment of the shop that paid the last spin, written in the general form of the
/// device's culture. A text written under another culture is read in the invariant and round-trip forms as well;
/// one that none of them reads counts as absent, which makes the spin available.
/// </summary>
public static class PlayDate
{
    public const string Key = "PlayDate";

    /// <summary>The stored form of <paramref name="value"/>, for a write that stores it along with other values.</summary>
    public static KeyValuePair<string, string> Entry(DateTime value) => new(Key, GameDateTime.ToCultureText(value));

    /// <summary>The stored moment; <see cref="DateTime.MinValue"/> when there is none or it cannot be read.</summary>
    public static DateTime Read()
    {
        if (ObscuredPrefs.GetString(Key) is not { } text)
        {
            return DateTime.MinValue;
        }
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out DateTime value)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out value)
            || DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out value))
        {
            return value;
        }
        Debug.LogWarning($"The stored {Key} '{text}' is no date in any known form; the next spin counts as due.");
        return DateTime.MinValue;
    }
}

using System.Globalization;
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>Event-trigger helpers, colours as hexadecimal text, and rounding.</summary>
public static class Utilities
{
    public static void AddEventTrigger(EventTrigger eventTrigger, Action action, EventTriggerType triggerType)
    {
        var entry = new EventTriggerEntry { EventID = triggerType };
        entry.Callback.AddListener(_ => action());
        eventTrigger.Triggers.Add(entry);
    }

    public static void RemoveAllEventTrigger(EventTrigger eventTrigger)
    {
        foreach (EventTriggerEntry entry in eventTrigger.Triggers)
        {
            entry.Callback.RemoveAllListeners();
        }
        eventTrigger.Triggers.Clear();
    }

    /// <summary>RRGGBB in upper-case hexadecimal, without prefix or alpha.</summary>
    public static string ColorToHex(Color32 color) =>
        string.Create(CultureInfo.InvariantCulture, $"{color.r:X2}{color.g:X2}{color.b:X2}");

    /// <summary>Reads RRGGBB from the start of <paramref name="hex"/> (either case); alpha is full.</summary>
    public static Color HexToColor(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        if (hex.Length < 6)
        {
            throw new FormatException($"'{hex}' is not a colour: six hexadecimal digits are needed.");
        }
        byte r = ParsePair(hex, 0);
        byte g = ParsePair(hex, 2);
        byte b = ParsePair(hex, 4);
        return new Color32(r, g, b, 255).ToColor();
    }

    /// <summary>Rounds value × factor to the nearest integer (ties to even) and divides by factor again.</summary>
    public static float ReduceDecimals(float value, float factor)
    {
        float x = value * factor;
        return MathF.Round(x, MidpointRounding.ToEven) / factor;
    }

    private static byte ParsePair(string hex, int start) =>
        byte.TryParse(hex.AsSpan(start, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out byte value)
            ? value
            : throw new FormatException($"'{hex}' is not a colour: '{hex.Substring(start, 2)}' is not a hexadecimal byte.");
}

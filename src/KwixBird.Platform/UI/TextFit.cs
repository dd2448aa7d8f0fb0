using System.Numerics;

namespace KwixBird.Platform;

/// <summary>
/// The size a label is drawn at: its font size, or smaller where its widest line with the outline on both sides
/// would be wider than its box, or its lines taller than the box.
/// </summary>
public static class TextFit
{
    /// <summary>The font size to draw <paramref name="text"/> with in a box of <paramref name="box"/> reference units.</summary>
    public static float FontSize(Text text, BitmapFont font, Vector2 box)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(font);
        float size = text.FontSize;
        ReadOnlySpan<char> rest = text.Value;
        if (rest.IsEmpty || !(size > 0f))
        {
            return size;
        }
        int widest = 0;
        int lines = 0;
        while (true)
        {
            lines++;
            int end = rest.IndexOf('\n');
            widest = Math.Max(widest, font.MeasureWidth(end < 0 ? rest : rest[..end]));
            if (end < 0)
            {
                break;
            }
            rest = rest[(end + 1)..];
        }
        float room = box.X - 2f * text.OutlineWidth;
        float forWidth = widest == 0 ? size : room * font.LineHeight / widest;
        float forHeight = box.Y / lines;
        return Math.Max(0f, Math.Min(size, Math.Min(forWidth, forHeight)));
    }

    private const string Ellipsis = "..";

    /// <summary>
    /// <paramref name="text"/> broken at spaces into at most <paramref name="maxLines"/> lines that each fit the
    /// label's box at <paramref name="size"/> (the label's own font size when null); what still does not fit ends in
    /// "..". A text that fits comes back as it is.
    /// </summary>
    public static string Lines(Text label, string text, int maxLines, float? size = null)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(text);
        if (label.Font is not { } font || text.Contains('\n', StringComparison.Ordinal))
        {
            return text;
        }
        float room = label.Rect.WorldRect.Width - 2f * label.OutlineWidth;
        int roomUnits = (int)MathF.Floor(room * font.LineHeight / (size ?? label.FontSize));
        if (font.MeasureWidth(text) <= roomUnits)
        {
            return text;
        }
        var lines = new List<string>();
        string rest = text.Trim();
        while (rest.Length > 0 && lines.Count < maxLines - 1)
        {
            int cut = LastFit(font, rest, roomUnits);
            if (cut <= 0)
            {
                break;
            }
            lines.Add(rest[..cut].TrimEnd());
            rest = rest[cut..].TrimStart();
        }
        if (rest.Length > 0)
        {
            lines.Add(font.MeasureWidth(rest) <= roomUnits ? rest : Shortened(font, rest, roomUnits));
        }
        return string.Join('\n', lines);
    }

    /// <summary>How many characters of <paramref name="text"/> fit, cut after a word when one fits whole.</summary>
    private static int LastFit(BitmapFont font, string text, int roomUnits)
    {
        if (font.MeasureWidth(text) <= roomUnits)
        {
            return text.Length;
        }
        int space = text.LastIndexOf(' ');
        while (space > 0 && font.MeasureWidth(text.AsSpan(0, space)) > roomUnits)
        {
            space = text.LastIndexOf(' ', space - 1);
        }
        return space;
    }

    private static string Shortened(BitmapFont font, string text, int roomUnits)
    {
        for (int length = text.Length - 1; length > 0; length--)
        {
            string shorter = string.Concat(text.AsSpan(0, length).TrimEnd(), Ellipsis);
            if (font.MeasureWidth(shorter) <= roomUnits)
            {
                return shorter;
            }
        }
        return Ellipsis;
    }
}

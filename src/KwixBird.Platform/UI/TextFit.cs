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
}

/*
 * Holds a pixel font and writes text with it. The constructor checks every glyph's shape once, so
 * Measure and Draw can rely on equal row widths. Both look letters up through Glyph and advance by
 * the same width plus spacing, which keeps measured and drawn text in step.
 */
using KwixBird.Platform;

namespace KwixBird.Game.Content;

/// <summary>Hand-drawn letters of one height; each glyph is as wide as its rows.</summary>
internal sealed class GlyphSet
{
    private readonly Dictionary<char, string[]> _glyphs;

    /// <param name="glyphs">Each entry: a character and its rows separated by spaces ('#' painted, '.' empty).</param>
    public GlyphSet(int height, IEnumerable<(char Char, string Rows)> glyphs)
    {
        Height = height;
        // ToDictionary throws if a character is listed twice.
        _glyphs = glyphs.ToDictionary(g => g.Char, g => Rows(g.Char, g.Rows, height));
    }

    public int Height { get; }
    public int Spacing => 1;

    /// <summary>
    /// An exact match wins, then the capital. The stored array itself is returned, so callers must
    /// not change it.
    /// </summary>
    public string[] Glyph(char c) =>
        _glyphs.TryGetValue(c, out string[]? rows) || _glyphs.TryGetValue(char.ToUpperInvariant(c), out rows)
            ? rows
            : throw new KeyNotFoundException($"The pixel font has no glyph for '{c}'.");

    /// <summary>
    /// Counts unscaled pixels without the gap after the last letter: two 3-wide glyphs give 4 + 4 -
    /// 1 = 7, and empty text gives 0.
    /// </summary>
    public int Measure(string text)
    {
        int width = 0;
        foreach (char c in text) width += Glyph(c)[0].Length + Spacing;
        return Math.Max(0, width - Spacing);
    }

    public void Draw(PixelCanvas canvas, string text, int x, int y, Color32 colour, int scale)
    {
        foreach (char c in text)
        {
            string[] rows = Glyph(c);
            for (int j = 0; j < rows.Length; j++)
            {
                for (int i = 0; i < rows[j].Length; i++)
                {
                    if (rows[j][i] == '#') canvas.Rect(x + i * scale, y + j * scale, scale, scale, colour);
                }
            }
            x += (rows[0].Length + Spacing) * scale;
        }
    }

    private static string[] Rows(char c, string rows, int height)
    {
        // A doubled space yields an empty row, which the check below rejects.
        string[] split = rows.Split(' ');
        if (split.Length != height || split.Any(r => r.Length != split[0].Length))
        {
            throw new InvalidOperationException($"Glyph '{c}' must have {height} rows of one width.");
        }
        return split;
    }
}

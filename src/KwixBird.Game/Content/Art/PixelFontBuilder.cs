/*
 * Draws each character from space to tilde into its own cell of a 16-column canvas and records its
 * measured rectangle, so that the font can cut glyphs of differing widths from one texture.
 */
using KwixBird.Platform;

namespace KwixBird.Game.Content;

/// <summary>Lays the 5x7 alphabet out on a white atlas for the label renderer.</summary>
internal static class PixelFontBuilder
{
    private const int Columns = 16;
    private const char First = ' ';
    private const char Last = '~';

    public static BitmapFont Build()
    {
        GlyphSet glyphs = Glyphs.Large;
        int cellWidth = 6, cellHeight = glyphs.Height + 1;
        int count = Last - First + 1;
        // Rounds the row count up: 95 characters give (95 + 15) / 16 = 6 rows, the last holding
        // 15.
        var canvas = new PixelCanvas(Columns * cellWidth, (count + Columns - 1) / Columns * cellHeight);
        var rects = new Dictionary<char, RectInt>();
        for (char c = First; c <= Last; c++)
        {
            int index = c - First;
            int x = index % Columns * cellWidth, y = index / Columns * cellHeight;
            string text = c.ToString();
            canvas.Text(glyphs, text, x, y, Palette.White);
            rects[c] = new RectInt(x, y, glyphs.Measure(text), glyphs.Height);
        }
        return new BitmapFont("kwix-pixel", canvas.ToTexture("font_kwix_pixel"), rects, lineHeight: cellHeight, spacing: glyphs.Spacing);
    }
}

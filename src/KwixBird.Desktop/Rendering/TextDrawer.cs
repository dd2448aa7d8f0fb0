/*
 * Draws a label as one textured rectangle per glyph. Draw picks the font and scale, Layout stores
 * where each line starts in _lineLefts, and DrawRun reads those positions once per outline copy
 * and once for the fill. The buffer is shared by successive labels, so Layout must run for a text
 * before DrawRun does.
 */
using System.Numerics;
using KwixBird.Platform;
using Raylib_cs;
using GpuTexture = Raylib_cs.Texture2D;

namespace KwixBird.Desktop.Rendering;

/// <summary>Draws labels glyph by glyph from their font's atlas, with the outline as offset copies underneath.</summary>
internal sealed class TextDrawer(GpuTextures textures, BitmapFont fallbackFont)
{
    /// <summary>
    /// The diagonals are not normalised, so corner copies reach about 1.41 times the radius and the
    /// outline keeps square corners.
    /// </summary>
    private static readonly Vector2[] s_outlineDirections =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(1f, 1f), new(1f, -1f), new(-1f, 1f), new(-1f, -1f),
    ];

    /// <summary>
    /// Grows but never shrinks; entries beyond the current label's line count are left over from
    /// earlier text.
    /// </summary>
    private float[] _lineLefts = new float[8];

    /// <summary>Draws a label in its box (pixels, y down) at <paramref name="pixelsPerUnit"/> pixels per reference unit, shrunk to fit the box.</summary>
    public void Draw(Text text, Rectangle box, float pixelsPerUnit, float alpha, float shade)
    {
        string value = text.Value;
        BitmapFont font = text.Font ?? fallbackFont;
        float fontSize = TextFit.FontSize(text, font, new Vector2(box.Width, box.Height) / pixelsPerUnit);
        // Screen pixels per font pixel: font size 32 at 2 pixels per unit with line height 16
        // gives 4.
        float glyphPixel = fontSize * pixelsPerUnit / font.LineHeight;
        // The negated comparison also rejects NaN, which a plain "<= 0" would let through.
        if (value.Length == 0 || !(glyphPixel > 0f))
        {
            return;
        }
        float top = Layout(value, font, box, glyphPixel, text.Alignment);
        GpuTexture atlas = textures.Get(font.Atlas);
        float opacity = alpha * text.Color.a;
        float outline = text.OutlineWidth * pixelsPerUnit;
        if (outline > 0f && text.OutlineColor.a > 0f)
        {
            // The outline's own alpha is multiplied by the text's alpha too, so it fades together
            // with the letters.
            Raylib_cs.Color outlineColor = RayColor.From(text.OutlineColor, opacity, shade);
            // Rings lie at most one font pixel apart along the axes, which keeps a thick outline
            // from showing gaps. An outline of 5 with a glyph pixel of 2 gives 3 rings, at radii
            // 1.67, 3.33 and 5.
            int rings = Math.Max(1, (int)MathF.Ceiling(outline / glyphPixel));
            for (int ring = 1; ring <= rings; ring++)
            {
                float radius = outline * ring / rings;
                foreach (Vector2 direction in s_outlineDirections)
                {
                    DrawRun(value, font, atlas, top, glyphPixel, direction * radius, outlineColor);
                }
            }
        }
        DrawRun(value, font, atlas, top, glyphPixel, Vector2.Zero, RayColor.From(text.Color, alpha, shade));
    }

    /// <summary>Works out where each line starts; returns the top of the first line.</summary>
    private float Layout(string value, BitmapFont font, Rectangle box, float glyphPixel, TextAnchor alignment)
    {
        // One more than the number of newlines, which matches how DrawRun advances its line index.
        int lines = TextLayout.LineCount(value);
        if (_lineLefts.Length < lines)
        {
            _lineLefts = new float[lines];
        }
        ReadOnlySpan<char> rest = value;
        for (int line = 0; line < lines; line++)
        {
            int end = rest.IndexOf('\n');
            ReadOnlySpan<char> current = end < 0 ? rest : rest[..end];
            _lineLefts[line] = TextLayout.LineLeft(box.X, box.Width, font.MeasureWidth(current) * glyphPixel, alignment);
            rest = end < 0 ? [] : rest[(end + 1)..];
        }
        return TextLayout.BlockTop(box.Y, box.Height, lines * font.LineHeight * glyphPixel, alignment);
    }

    private void DrawRun(string value, BitmapFont font, GpuTexture atlas, float top, float glyphPixel, Vector2 offset, Raylib_cs.Color tint)
    {
        float lineHeight = font.LineHeight * glyphPixel;
        int line = 0;
        float x = _lineLefts[0] + offset.X;
        float y = top + offset.Y;
        foreach (char c in value)
        {
            if (c == '\n')
            {
                line++;
                x = _lineLefts[line] + offset.X;
                y += lineHeight;
                continue;
            }
            // A character without a glyph draws nothing and does not move the pen.
            if (!font.TryGetGlyph(c, out RectInt glyph))
            {
                continue;
            }
            var source = new Rectangle(glyph.X, glyph.Y, glyph.Width, glyph.Height);
            // Shorter glyphs are pushed down to stand on the line's bottom edge: height 7 in a
            // line of 10 starts 3 font pixels lower.
            var dest = new Rectangle(x, y + (font.LineHeight - glyph.Height) * glyphPixel, glyph.Width * glyphPixel, glyph.Height * glyphPixel);
            Raylib.DrawTexturePro(atlas, source, dest, Vector2.Zero, 0f, tint);
            x += (glyph.Width + font.Spacing) * glyphPixel;
        }
    }
}

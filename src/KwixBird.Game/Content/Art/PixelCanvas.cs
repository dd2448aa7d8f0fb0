/*
 * Holds a grid of colours and the drawing operations that fill it. Shapes overwrite pixels, alpha
 * included; only Draw blends, through Over. Reads outside the grid give Clear and writes there are
 * dropped, so shapes may hang over an edge without checks by the caller. A pixel counts as painted
 * when its alpha is above zero, and Shade, Outline and Thicken build on that test, so their
 * results depend on what was drawn before them. ToTexture copies the finished grid into a texture.
 */
using System.Numerics;
using KwixBird.Platform;

namespace KwixBird.Game.Content;

/// <summary>
/// A picture being painted, one art pixel per texture pixel, row 0 at the top. Shapes cover the pixels whose
/// centres fall inside them, so the same shape always gives the same pixels.
/// </summary>
internal sealed class PixelCanvas
{
    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        // A new array is all zeros, so a canvas starts fully transparent.
        Pixels = new Color32[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public Color32[] Pixels { get; }

    public Color32 this[int x, int y]
    {
        get => Contains(x, y) ? Pixels[y * Width + x] : Palette.Clear;
        set
        {
            if (Contains(x, y)) Pixels[y * Width + x] = value;
        }
    }

    /// <summary>
    /// The cast to uint turns a negative number into a huge one, so one comparison per axis checks
    /// both ends.
    /// </summary>
    public bool Contains(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height;

    public bool IsOpaque(int x, int y) => this[x, y].a > 0;

    /// <summary>Sets every pixel for which <paramref name="colour"/> gives a colour; null leaves the pixel as it is.</summary>
    public void Paint(Func<int, int, Color32?> colour)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                // Pixels are written during the scan, so a callback that reads the canvas sees new
                // colours above and to the left, old ones elsewhere. Clear is not null: returning
                // it erases.
                if (colour(x, y) is { } c) Pixels[y * Width + x] = c;
            }
        }
    }

    /// <summary>Like <see cref="Paint"/>, but only over pixels already painted.</summary>
    public void Shade(Func<int, int, Color32?> colour) => Paint((x, y) => IsOpaque(x, y) ? colour(x, y) : null);

    public void Rect(int x, int y, int width, int height, Color32 c)
    {
        // Clamping the loops to the canvas is what allows the direct array write below, which
        // skips the indexer's check.
        for (int j = Math.Max(0, y); j < Math.Min(Height, y + height); j++)
        {
            for (int i = Math.Max(0, x); i < Math.Min(Width, x + width); i++)
            {
                Pixels[j * Width + i] = c;
            }
        }
    }

    public void RoundRect(int x, int y, int width, int height, float radius, Color32 c)
    {
        // Capped at half the shorter side so that opposite corners can't overlap.
        float r = MathF.Min(radius, MathF.Min(width, height) / 2f);
        for (int j = y; j < y + height; j++)
        {
            for (int i = x; i < x + width; i++)
            {
                float px = i + 0.5f, py = j + 0.5f;
                // How far the pixel centre lies outside the inner box, zero along the straight
                // sides. With x = 4, y = 20 and r = 4, pixel (4, 20) gets 3.5 both ways; 24.5
                // exceeds 16, so the corner stays empty, while (5, 21) gives 12.5 and is filled.
                float dx = MathF.Max(MathF.Max(x + r - px, px - (x + width - r)), 0f);
                float dy = MathF.Max(MathF.Max(y + r - py, py - (y + height - r)), 0f);
                if (dx * dx + dy * dy <= r * r) this[i, j] = c;
            }
        }
    }

    public void Ellipse(float cx, float cy, float rx, float ry, Color32 c)
    {
        for (int j = (int)MathF.Floor(cy - ry); j <= (int)MathF.Ceiling(cy + ry); j++)
        {
            for (int i = (int)MathF.Floor(cx - rx); i <= (int)MathF.Ceiling(cx + rx); i++)
            {
                // Distances are scaled so that the edge lies at 1. With cx = 40 and rx = 2, a row
                // through the centre fills columns 38 to 41. A zero radius paints nothing, as the
                // division gives infinity or NaN and the test fails.
                float dx = (i + 0.5f - cx) / rx, dy = (j + 0.5f - cy) / ry;
                if (dx * dx + dy * dy <= 1f) this[i, j] = c;
            }
        }
    }

    public void Disc(float cx, float cy, float r, Color32 c) => Ellipse(cx, cy, r, r, c);

    public void Ring(float cx, float cy, float outer, float inner, Color32 c)
    {
        for (int j = (int)MathF.Floor(cy - outer); j <= (int)MathF.Ceiling(cy + outer); j++)
        {
            for (int i = (int)MathF.Floor(cx - outer); i <= (int)MathF.Ceiling(cx + outer); i++)
            {
                float dx = i + 0.5f - cx, dy = j + 0.5f - cy;
                float d2 = dx * dx + dy * dy;
                // The outer edge is included and the inner one is not; the hole keeps what was
                // there.
                if (d2 <= outer * outer && d2 > inner * inner) this[i, j] = c;
            }
        }
    }

    /// <summary>A straight line of square pens, <paramref name="thickness"/> pixels wide.</summary>
    public void Line(float x0, float y0, float x1, float y1, Color32 c, int thickness = 1)
    {
        // One step per pixel of the longer axis, so neighbouring pens never leave a gap.
        int steps = (int)MathF.Ceiling(MathF.Max(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0)));
        // Centres odd pens: 5 gives -2, covering -2 to 2. Even ones reach one pixel further right
        // and down: 4 gives -1, covering -1 to 2.
        int lo = -(thickness - 1) / 2;
        for (int s = 0; s <= steps; s++)
        {
            // Without the zero case, a line whose ends coincide would divide 0 by 0; this way it
            // draws a single pen.
            float t = steps == 0 ? 0f : s / (float)steps;
            int px = (int)MathF.Floor(x0 + (x1 - x0) * t), py = (int)MathF.Floor(y0 + (y1 - y0) * t);
            Rect(px + lo, py + lo, thickness, thickness, c);
        }
    }

    /// <summary>Fills a polygon given in pixel coordinates (even-odd rule).</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Color32 c)
    {
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (Vector2 p in points)
        {
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        // An edge crosses a row at most once, so one slot per point is enough.
        Span<float> crossings = stackalloc float[points.Length];
        for (int j = Math.Max(0, (int)MathF.Floor(minY)); j <= Math.Min(Height - 1, (int)MathF.Ceiling(maxY)); j++)
        {
            float py = j + 0.5f;
            int n = 0;
            for (int k = 0; k < points.Length; k++)
            {
                Vector2 a = points[k], b = points[(k + 1) % points.Length];
                // Counting a point on the row as above it for both of its edges keeps the number
                // of crossings even. Horizontal edges never pass the test, so the division below
                // can't be by zero.
                if ((a.Y <= py) != (b.Y <= py))
                {
                    crossings[n++] = a.X + (py - a.Y) / (b.Y - a.Y) * (b.X - a.X);
                }
            }
            // Crossings come in the order of the points; sorted from left to right, each pair
            // bounds a stretch inside the shape.
            crossings[..n].Sort();
            for (int k = 0; k + 1 < n; k += 2)
            {
                // Fills pixels whose centres lie from the left crossing up to, but not on, the
                // right one: 2.5 and 5.5 give columns 2, 3 and 4. Shapes sharing an edge thus
                // don't both claim a pixel there.
                for (int i = (int)MathF.Ceiling(crossings[k] - 0.5f); i < crossings[k + 1] - 0.5f; i++)
                {
                    this[i, j] = c;
                }
            }
        }
    }

    /// <summary>Rings every painted area with a line of <paramref name="c"/> on the transparent pixels touching it.</summary>
    public void Outline(Color32 c, bool corners = false)
    {
        // Marks are collected first and inked afterwards. Inking during the scan would make new
        // ink count as painted and spread the line across the canvas.
        var edge = new bool[Pixels.Length];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (IsOpaque(x, y)) continue;
                bool touches = IsOpaque(x - 1, y) || IsOpaque(x + 1, y) || IsOpaque(x, y - 1) || IsOpaque(x, y + 1)
                    || (corners && (IsOpaque(x - 1, y - 1) || IsOpaque(x + 1, y - 1) || IsOpaque(x - 1, y + 1) || IsOpaque(x + 1, y + 1)));
                edge[y * Width + x] = touches;
            }
        }
        for (int i = 0; i < edge.Length; i++)
        {
            if (edge[i]) Pixels[i] = c;
        }
    }

    /// <summary>Makes every painted area one pixel wider to the right and taller downwards (bold lettering).</summary>
    public void Thicken()
    {
        // Runs from the bottom right so that the left and upper neighbours it reads are still
        // unchanged; the other direction would smear the colour on. A lone pixel becomes a 2x2
        // block.
        for (int y = Height - 1; y >= 0; y--)
        {
            for (int x = Width - 1; x >= 0; x--)
            {
                if (IsOpaque(x, y)) continue;
                Color32 from = IsOpaque(x - 1, y) ? this[x - 1, y] : IsOpaque(x, y - 1) ? this[x, y - 1] : this[x - 1, y - 1];
                if (from.a > 0) Pixels[y * Width + x] = from;
            }
        }
    }

    /// <summary>Paints hand-drawn rows: each character is a colour of <see cref="Palette.Legend"/>, '.' is left alone.</summary>
    public void Stamp(int x, int y, params string[] rows)
    {
        for (int j = 0; j < rows.Length; j++)
        {
            for (int i = 0; i < rows[j].Length; i++)
            {
                char ch = rows[j][i];
                // Letters are case-sensitive, and one missing from the legend, a space included,
                // throws KeyNotFoundException.
                if (ch != '.') this[x + i, y + j] = Palette.Legend[ch];
            }
        }
    }

    public void Text(GlyphSet glyphs, string text, int x, int y, Color32 c, int scale = 1) => glyphs.Draw(this, text, x, y, c, scale);

    /// <summary>Text centred on <paramref name="centreX"/>.</summary>
    public void TextCentred(GlyphSet glyphs, string text, int centreX, int y, Color32 c, int scale = 1) =>
        glyphs.Draw(this, text, centreX - glyphs.Measure(text) * scale / 2, y, c, scale);

    /// <summary>Lays <paramref name="source"/> over this picture with its top-left corner at (x, y), each pixel scaled up.</summary>
    public void Draw(PixelCanvas source, int x, int y, int scale = 1, bool flipX = false, bool flipY = false)
    {
        for (int j = 0; j < source.Height; j++)
        {
            for (int i = 0; i < source.Width; i++)
            {
                // Flipping mirrors the position read, not the one written, so the picture keeps
                // its place.
                Color32 c = source[flipX ? source.Width - 1 - i : i, flipY ? source.Height - 1 - j : j];
                if (c.a == 0) continue;
                for (int v = 0; v < scale; v++)
                {
                    for (int u = 0; u < scale; u++)
                    {
                        int px = x + i * scale + u, py = y + j * scale + v;
                        this[px, py] = Over(c, this[px, py]);
                    }
                }
            }
        }
    }

    /// <summary>Source-over compositing of <paramref name="top"/> on <paramref name="bottom"/>.</summary>
    private static Color32 Over(Color32 top, Color32 bottom)
    {
        // Besides saving work, these cases guarantee that a is above zero for the division below.
        if (top.a == 255 || bottom.a == 0) return top;
        float ta = top.a / 255f, ba = bottom.a / 255f * (1f - ta), a = ta + ba;
        // Colours aren't premultiplied, so the weighted sum is divided by the combined alpha.
        // Alpha 127 over 127 gives 0.498 + 0.25 = 0.748, stored as 191.
        byte Mix(byte t, byte b) => (byte)MathF.Round((t * ta + b * ba) / a);
        return new Color32(Mix(top.r, bottom.r), Mix(top.g, bottom.g), Mix(top.b, bottom.b), (byte)MathF.Round(a * 255f));
    }

    public Texture2D ToTexture(string name)
    {
        var texture = new Texture2D(Width, Height, name);
        // The values are copied in the same row order, so painting on the canvas later doesn't
        // change the texture.
        Pixels.CopyTo(texture.Pixels, 0);
        texture.Apply();
        return texture;
    }
}

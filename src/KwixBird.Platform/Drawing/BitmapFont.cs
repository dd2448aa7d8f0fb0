namespace KwixBird.Platform;

/// <summary>A pixel font: glyph rectangles on one atlas texture, drawn scaled to the label's font size.</summary>
public sealed class BitmapFont
{
    private readonly Dictionary<char, RectInt> _glyphs;

    public BitmapFont(string name, Texture2D atlas, IReadOnlyDictionary<char, RectInt> glyphs, int lineHeight, int spacing = 1)
    {
        Name = name;
        Atlas = atlas;
        _glyphs = new Dictionary<char, RectInt>(glyphs);
        LineHeight = lineHeight;
        Spacing = spacing;
    }

    public string Name { get; }
    public Texture2D Atlas { get; }

    /// <summary>Every glyph's rectangle on the atlas.</summary>
    public IReadOnlyDictionary<char, RectInt> Glyphs => _glyphs;

    /// <summary>Height of a line in atlas pixels.</summary>
    public int LineHeight { get; }

    /// <summary>Atlas pixels between glyphs.</summary>
    public int Spacing { get; }

    public bool TryGetGlyph(char c, out RectInt rect) =>
        _glyphs.TryGetValue(c, out rect) || _glyphs.TryGetValue(char.ToUpperInvariant(c), out rect) || _glyphs.TryGetValue('?', out rect);

    /// <summary>Width of a single line of text in atlas pixels.</summary>
    public int MeasureWidth(ReadOnlySpan<char> text)
    {
        int width = 0;
        foreach (char c in text)
        {
            if (TryGetGlyph(c, out RectInt g))
            {
                width += g.Width + Spacing;
            }
        }
        return Math.Max(0, width - Spacing);
    }
}

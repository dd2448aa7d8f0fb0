/*
 * Reads raylib's default font atlas back from the GPU and repacks it as an engine bitmap font,
 * with one atlas rectangle per character. The window must be open first, since raylib loads that
 * font with it.
 */
using KwixBird.Platform;
using Raylib_cs;
using Image = Raylib_cs.Image;
using Texture2D = KwixBird.Platform.Texture2D;

namespace KwixBird.Desktop.Rendering;

/// <summary>The window library's built-in font as a bitmap font, for labels that name no font of their own.</summary>
internal static unsafe class RaylibDefaultFont
{
    public static BitmapFont Load()
    {
        Font font = Raylib.GetFontDefault();
        Image image = Raylib.LoadImageFromTexture(font.Texture);
        // Four bytes per pixel are needed before the data can be viewed as Color32 below.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var atlas = new Texture2D(image.Width, image.Height, "default font");
        new ReadOnlySpan<Color32>(image.Data, image.Width * image.Height).CopyTo(atlas.Pixels);
        Raylib.UnloadImage(image);
        var glyphs = new Dictionary<char, RectInt>();
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int codepoint = font.Glyphs[i].Value;
            // Larger codepoints do not fit in one char, and the cast would map them onto wrong
            // characters.
            if (codepoint <= char.MaxValue)
            {
                Rectangle r = font.Recs[i];
                glyphs[(char)codepoint] = new RectInt((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
            }
        }
        return new BitmapFont("default", atlas, glyphs, font.BaseSize, spacing: 1);
    }
}

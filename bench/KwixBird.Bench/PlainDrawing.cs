/*
 * Draws a Scenery with direct raylib calls, as the yardstick for the engine's drawing of the same
 * data. The constructor uploads the pictures, copies the starting angles and lays out the labels
 * once, so it needs an open window. Frame then advances the angles by real elapsed time and draws
 * sprites first and labels over them. It does not present the picture: the caller swaps the
 * buffers after each call. Dispose frees the textures and must run while the window is still open.
 */
using System.Diagnostics;
using System.Numerics;
using KwixBird.Desktop.Cli;
using KwixBird.Platform;
using Raylib_cs;
using Image = Raylib_cs.Image;
using Texture2D = KwixBird.Platform.Texture2D;

namespace KwixBird.Bench;

/// <summary>The same picture drawn with raylib calls alone: no engine objects, no shell.</summary>
internal sealed class PlainDrawing : IDisposable
{
    /// <summary>
    /// The eight neighbouring directions. With the white text on top, each label is drawn nine
    /// times.
    /// </summary>
    private static readonly Vector2[] s_outline =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(1f, 1f), new(1f, -1f), new(-1f, 1f), new(-1f, -1f),
    ];

    private readonly Scenery _scenery;
    private readonly WindowSize _size;
    private readonly Raylib_cs.Texture2D[] _textures;
    private readonly float[] _angles;
    private readonly Glyph[][] _labels;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _last;

    public PlainDrawing(Scenery scenery, WindowSize size)
    {
        _scenery = scenery;
        _size = size;
        _textures = [.. scenery.Pictures.Select(Upload)];
        _angles = [.. scenery.Sprites.Select(s => s.Angle)];
        _labels = [.. scenery.Labels.Select(Layout)];
    }

    public void Frame()
    {
        // The clock starts with the object and _last at zero, so the first delta covers the time
        // since construction.
        double now = _clock.Elapsed.TotalSeconds;
        float delta = (float)(now - _last);
        _last = now;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        // Pixels per world unit: a height of 960 over a view 10 units tall gives 96.
        float zoom = _size.Height / (2f * Scenery.OrthographicSize);
        Raylib.BeginMode2D(new Camera2D { Offset = new Vector2(_size.Width / 2f, _size.Height / 2f), Zoom = zoom });
        SpritePlan[] sprites = _scenery.Sprites;
        for (int i = 0; i < sprites.Length; i++)
        {
            SpritePlan s = sprites[i];
            _angles[i] += s.Spin * delta;
            Raylib_cs.Texture2D texture = _textures[s.Picture];
            // The 32 pixels per unit must match the value Scenery.Build gives its sprites, or the
            // two pictures differ in size. A 16-pixel picture is half a unit wide, 48 pixels at
            // zoom 96.
            float w = texture.Width / 32f;
            float h = texture.Height / 32f;
            // World y points up and raylib's points down, so both y and the angle change sign. The
            // origin of half the size makes the position the sprite's centre and turns it around
            // that point.
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(s.Position.X, -s.Position.Y, w, h),
                new Vector2(w / 2f, h / 2f), -_angles[i], new Raylib_cs.Color((byte)(s.Tint.r * 255f), (byte)(s.Tint.g * 255f), (byte)(s.Tint.b * 255f), (byte)255));
        }
        Raylib.EndMode2D();
        DrawLabels();
        // Submits the batched quads now, so that their cost falls inside the measured frame and
        // they are drawn before the caller swaps buffers.
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawLabels()
    {
        Font font = Raylib.GetFontDefault();
        float scale = _size.Height / 1920f;
        float fontSize = Scenery.LabelFontSize * scale;
        float outline = Scenery.LabelOutline * scale;
        for (int i = 0; i < _labels.Length; i++)
        {
            Vector2 place = Scenery.LabelPlace(i);
            // Places count up from the bottom left, but raylib positions text by its top left, so
            // the font size is subtracted too. At height 960 the scale is 0.5, and label 0 gets y
            // = 960 - 30 - 24 = 906.
            var at = new Vector2(place.X * scale, _size.Height - place.Y * scale - fontSize);
            // The black copies go first, so the white text covers their middle and only a rim
            // remains.
            foreach (Vector2 direction in s_outline)
            {
                DrawLabel(font, _labels[i], at + direction * outline, fontSize, Raylib_cs.Color.Black);
            }
            DrawLabel(font, _labels[i], at, fontSize, Raylib_cs.Color.White);
        }
    }

    private static void DrawLabel(Font font, Glyph[] glyphs, Vector2 at, float fontSize, Raylib_cs.Color tint)
    {
        float unit = fontSize / font.BaseSize;
        foreach (Glyph glyph in glyphs)
        {
            Raylib.DrawTextCodepoint(font, glyph.Codepoint, at + new Vector2(glyph.Offset * unit, 0f), fontSize, tint);
        }
    }

    /// <summary>Each character of a label and how far along the line it starts, in font pixels.</summary>
    private static Glyph[] Layout(string label)
    {
        Font font = Raylib.GetFontDefault();
        var glyphs = new Glyph[label.Length];
        float offset = 0f;
        for (int i = 0; i < label.Length; i++)
        {
            glyphs[i] = new Glyph(label[i], offset);
            // Advances by the glyph's width in the font atlas plus one font pixel of spacing.
            // DrawLabel scales these offsets to the wanted size, so the layout is done only once.
            offset += Raylib.GetGlyphAtlasRec(font, label[i]).Width + 1f;
        }
        return glyphs;
    }

    internal static Raylib_cs.Texture2D Upload(Texture2D picture)
    {
        Image image = Raylib.GenImageColor(picture.Width, picture.Height, Raylib_cs.Color.Blank);
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                Color32 c = picture.GetPixel(x, y);
                Raylib.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color(c.r, c.g, c.b, c.a));
            }
        }
        Raylib_cs.Texture2D texture = Raylib.LoadTextureFromImage(image);
        // The image is only a staging copy in main memory and can go once the texture exists. The
        // caller owns the returned texture.
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        return texture;
    }

    private readonly record struct Glyph(int Codepoint, float Offset);

    public void Dispose()
    {
        foreach (Raylib_cs.Texture2D texture in _textures)
        {
            Raylib.UnloadTexture(texture);
        }
    }
}

using KwixBird.Desktop.Rendering;
using KwixBird.Platform;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace KwixBird.Desktop.Tests.Window;

/// <summary>Pixels read back from the screen or from a PNG file, row 0 at the top.</summary>
internal sealed unsafe class Picture
{
    private readonly Color32[] _pixels;

    private Picture(Image image)
    {
        Width = image.Width;
        Height = image.Height;
        Raylib_cs.Color* colors = Raylib.LoadImageColors(image);
        _pixels = new ReadOnlySpan<Color32>(colors, Width * Height).ToArray();
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The window's back buffer: call after the frame is drawn and before it is shown.</summary>
    public static Picture FromWindow() => new(Raylib.LoadImageFromScreen());

    /// <summary>The play area's picture, read without encoding it.</summary>
    public static Picture FromPlayArea(PlayAreaTarget target) => new(target.ReadImage());

    public static Picture FromPng(byte[] png)
    {
        fixed (byte* data = png)
        fixed (byte* type = ".png\0"u8)
        {
            return new Picture(Raylib.LoadImageFromMemory((sbyte*)type, data, png.Length));
        }
    }

    public Color32 At(int x, int y) => _pixels[y * Width + x];

    public Color32 At(float x, float y) => At((int)x, (int)y);

    public int Count(int left, int top, int width, int height, Func<Color32, bool> match)
    {
        int count = 0;
        for (int y = Math.Max(0, top); y < Math.Min(Height, top + height); y++)
        {
            for (int x = Math.Max(0, left); x < Math.Min(Width, left + width); x++)
            {
                count += match(At(x, y)) ? 1 : 0;
            }
        }
        return count;
    }

    public static bool Near(Color32 actual, int r, int g, int b, int tolerance = 10) =>
        Math.Abs(actual.r - r) <= tolerance && Math.Abs(actual.g - g) <= tolerance && Math.Abs(actual.b - b) <= tolerance;
}

using KwixBird.Platform;

namespace KwixBird.Desktop.Tests.ShellTest;

/// <summary>Pictures painted in code for the shell test scene.</summary>
internal static class PaintedTexture
{
    /// <summary>A rectangle filled with one colour inside a one-pixel border of another.</summary>
    public static Texture2D Framed(int width, int height, Color32 fill, Color32 border)
    {
        var texture = new Texture2D(width, height, $"framed {width}x{height}");
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                bool edge = x == 0 || y == 0 || x == width - 1 || y == height - 1;
                texture.SetPixel(x, y, edge ? border : fill);
            }
        }
        texture.Apply();
        return texture;
    }
}

using KwixBird.Platform;

namespace KwixBird.Desktop.ShellTest;

/// <summary>Pictures painted in code for the shell test scene.</summary>
internal static class PaintedTexture
{
    /// <summary>A square filled with one colour inside a one-pixel border of another.</summary>
    public static Texture2D Square(int size, Color32 fill, Color32 border)
    {
        var texture = new Texture2D(size, size, $"square {size}");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                bool edge = x == 0 || y == 0 || x == size - 1 || y == size - 1;
                texture.SetPixel(x, y, edge ? border : fill);
            }
        }
        texture.Apply();
        return texture;
    }
}

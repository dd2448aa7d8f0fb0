using KwixBird.Platform;

namespace KwixBird.Game.Content;

/// <summary>The program's icon: the hero flying over a strip of grass in a rounded square of sky, drawn at each size.</summary>
public static class AppIcon
{
    /// <summary>The sizes desktops ask for, in pixels.</summary>
    public static IReadOnlyList<int> Sizes { get; } = [16, 24, 32, 48, 64, 128, 256, 512];

    public static Texture2D Render(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var icon = new PixelCanvas(size, size);
        icon.RoundRect(0, 0, size, size, size * 0.22f, Palette.Sky);
        int ground = (int)MathF.Round(size * 0.8f);
        int edge = Math.Max(1, size / 32);
        icon.Shade((_, y) => y >= ground + edge ? Palette.Grass : y >= ground ? Palette.Forest : null);
        PixelCanvas bird = Bird();
        int scale = (int)(size * 0.72f / bird.Width);
        if (scale >= 1)
        {
            icon.Draw(bird, (size - bird.Width * scale) / 2, (ground - bird.Height * scale) / 2 + size / 16, scale);
        }
        else
        {
            DrawShrunk(icon, bird, (int)MathF.Round(size * 0.8f));
        }
        return icon.ToTexture($"icon_{size}");
    }

    private static PixelCanvas Bird()
    {
        SpriteRecipe flying = BirdArt.Recipes().First(r => r.Name == "bird_1");
        var bird = new PixelCanvas(flying.Width, flying.Height);
        flying.Paint(bird);
        return bird;
    }

    /// <summary>Too small for whole art pixels: each icon pixel takes the art pixel under its centre.</summary>
    private static void DrawShrunk(PixelCanvas icon, PixelCanvas bird, int width)
    {
        int height = width * bird.Height / bird.Width;
        int left = (icon.Width - width) / 2, top = (icon.Height - height) / 2 - 1;
        for (int j = 0; j < height; j++)
        {
            for (int i = 0; i < width; i++)
            {
                Color32 c = bird[(2 * i + 1) * bird.Width / (2 * width), (2 * j + 1) * bird.Height / (2 * height)];
                if (c.a > 0) icon[left + i, top + j] = c;
            }
        }
    }
}

using System.Globalization;
using KwixBird.Platform;

namespace KwixBird.Server.Catalogue;

/// <summary>
/// Draws a promoted game's icon from its recipe "shape;background;figure;accent": a rounded tile in the background
/// colour, a centred figure (circle, star, diamond, triangle or ring) and an accent spark in the top-right corner.
/// </summary>
internal static class IconPainter
{
    public const int Size = 64;

    public static byte[] PaintPng(string recipe)
    {
        string[] parts = recipe.Split(';');
        if (parts.Length != 4)
        {
            throw new FormatException($"An icon recipe has four parts, not {parts.Length}.");
        }
        Func<float, float, bool> figure = Figure(parts[0]);
        Color32 background = ParseColour(parts[1]), fill = ParseColour(parts[2]), accent = ParseColour(parts[3]);
        var texture = new Texture2D(Size, Size, "icon");
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Centred coordinates in [-1, 1] at each pixel's centre.
                float u = (x + 0.5f) / Size * 2f - 1f, v = (y + 0.5f) / Size * 2f - 1f;
                Color32 c = !InRoundedTile(u, v) ? new Color32(0, 0, 0, 0)
                    : figure(u * 1.4f, v * 1.4f) ? fill
                    : IsSpark(u, v) ? accent
                    : background;
                texture.Pixels[y * Size + x] = c;
            }
        }
        return PngEncoder.Encode(texture);
    }

    private static bool InRoundedTile(float u, float v)
    {
        const float corner = 0.3f, inner = 1f - corner;
        float dx = MathF.Max(MathF.Abs(u) - inner, 0f), dy = MathF.Max(MathF.Abs(v) - inner, 0f);
        return dx * dx + dy * dy <= corner * corner;
    }

    private static bool IsSpark(float u, float v) => MathF.Abs(u - 0.62f) + MathF.Abs(v + 0.62f) < 0.16f;

    private static Func<float, float, bool> Figure(string shape) => shape switch
    {
        "circle" => (u, v) => u * u + v * v <= 0.5f,
        "ring" => (u, v) => u * u + v * v is <= 0.6f and >= 0.3f,
        "diamond" => (u, v) => MathF.Abs(u) + MathF.Abs(v) <= 0.85f,
        "triangle" => (u, v) => v <= 0.6f && v >= -0.7f && MathF.Abs(u) <= (v + 0.7f) * 0.6f,
        "star" => IsInStar,
        _ => throw new FormatException($"'{shape}' is not an icon shape."),
    };

    private static bool IsInStar(float u, float v)
    {
        float radius = MathF.Sqrt(u * u + v * v);
        float angle = MathF.Atan2(v, u) + MathF.PI / 2f;
        // Five points: the edge swings between the outer and inner radius around the circle.
        float swing = MathF.Abs(MathF.Cos(angle * 2.5f));
        return radius <= 0.35f + 0.45f * MathF.Pow(swing, 3f);
    }

    private static Color32 ParseColour(string hex) =>
        hex.Length == 7 && hex[0] == '#' && uint.TryParse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgb)
            ? Color32.FromRgb(rgb)
            : throw new FormatException($"'{hex}' is not a #RRGGBB colour.");
}

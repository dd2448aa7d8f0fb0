using System.Numerics;

namespace KwixBird.Game.Content;

/// <summary>Outlines of common shapes as polygons in pixel coordinates, for <see cref="PixelCanvas.Polygon"/>.</summary>
internal static class Shapes
{
    /// <summary>A star with <paramref name="points"/> tips; the first tip points at <paramref name="degrees"/> (0 = up, clockwise).</summary>
    public static Vector2[] Star(float cx, float cy, float outer, float inner, int points, float degrees = 0f)
    {
        var result = new Vector2[points * 2];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = Polar(cx, cy, i % 2 == 0 ? outer : inner, degrees + i * 180f / points);
        }
        return result;
    }

    /// <summary>A leaf-shaped blade from (x, y) towards <paramref name="degrees"/> (0 = up, clockwise).</summary>
    public static Vector2[] Blade(float x, float y, float degrees, float length, float width)
    {
        Vector2 tip = Polar(x, y, length, degrees), side = Polar(0f, 0f, width / 2f, degrees + 90f);
        Vector2 middle = Polar(x, y, length * 0.45f, degrees);
        return [new(x, y), middle + side, tip, middle - side];
    }

    public static Vector2[] Triangle(float x0, float y0, float x1, float y1, float x2, float y2) => [new(x0, y0), new(x1, y1), new(x2, y2)];

    public static Vector2 Polar(float cx, float cy, float radius, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(cx + radius * MathF.Sin(a), cy - radius * MathF.Cos(a));
    }
}

using System.Numerics;
using KwixBird.Platform;

namespace KwixBird.Game.Content;

/// <summary>How to paint one named picture: its size in art pixels, how it sits in the world and the painting itself.</summary>
internal sealed record SpriteRecipe(string Name, int Width, int Height, Action<PixelCanvas> Paint)
{
    public const float WorldPixelsPerUnit = 100f;

    public float PixelsPerUnit { get; init; } = WorldPixelsPerUnit;
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    public static Vector2 BottomCentre => new(0.5f, 0f);
    public static Vector2 TopCentre => new(0.5f, 1f);

    public Sprite Build()
    {
        var canvas = new PixelCanvas(Width, Height);
        Paint(canvas);
        Texture2D texture = canvas.ToTexture(Name);
        return new Sprite(Name, texture, new RectInt(0, 0, Width, Height), PixelsPerUnit, Pivot);
    }
}

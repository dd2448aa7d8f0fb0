using System.Numerics;

namespace KwixBird.Platform;

/// <summary>A region of a texture drawn in the world at a number of pixels per world unit.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D texture, RectInt region, float pixelsPerUnit, Vector2 pivot)
    {
        if (pixelsPerUnit <= 0f || !float.IsFinite(pixelsPerUnit))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"Sprite '{name}' needs positive pixels per unit.");
        }
        Name = name;
        Texture = texture;
        Region = region;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot;
    }

    public static Sprite Create(string name, Texture2D texture, float pixelsPerUnit) =>
        new(name, texture, new RectInt(0, 0, texture.Width, texture.Height), pixelsPerUnit, new Vector2(0.5f, 0.5f));

    public string Name { get; }
    public Texture2D Texture { get; }
    public RectInt Region { get; }
    public float PixelsPerUnit { get; }

    /// <summary>The point of the region that sits at the object's position, (0, 0) bottom left to (1, 1) top right.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 Size => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);

    public override string ToString() => Name;
}

public readonly record struct RectInt(int X, int Y, int Width, int Height);

/// <summary>An axis-aligned rectangle.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}

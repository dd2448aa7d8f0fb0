using System.Numerics;

namespace KwixBird.Game.Scenes;

/// <summary>
/// Where a widget sits in its parent: the point of the parent it hangs from (0..1 each way), its offset from that
/// point and its size, in 1080 × 1920 reference units. Written as <c>Placement.Top(0f, -110f).Sized(800f, 140f)</c>.
/// </summary>
internal readonly record struct Placement(Vector2 Anchor, Vector2 Offset, Vector2 Size)
{
    public static Placement Centre(float x, float y) => new(new Vector2(0.5f, 0.5f), new Vector2(x, y), Vector2.Zero);

    public static Placement Top(float x, float y) => new(new Vector2(0.5f, 1f), new Vector2(x, y), Vector2.Zero);

    public static Placement Bottom(float x, float y) => new(new Vector2(0.5f, 0f), new Vector2(x, y), Vector2.Zero);

    public static Placement Right(float x, float y) => new(new Vector2(1f, 0.5f), new Vector2(x, y), Vector2.Zero);

    public static Placement TopRight(float x, float y) => new(new Vector2(1f, 1f), new Vector2(x, y), Vector2.Zero);

    public Placement Sized(float width, float height) => this with { Size = new Vector2(width, height) };

    public Placement Square(float side) => Sized(side, side);

    /// <summary>The same place moved down by <paramref name="distance"/>, for stacking rows.</summary>
    public Placement Below(float distance) => this with { Offset = Offset - new Vector2(0f, distance) };
}

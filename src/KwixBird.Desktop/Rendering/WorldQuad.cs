using System.Numerics;
using KwixBird.Platform;
using Raylib_cs;
using GpuTexture = Raylib_cs.Texture2D;
using Transform = KwixBird.Platform.Transform;

namespace KwixBird.Desktop.Rendering;

/// <summary>
/// Draws a texture region as a quad placed by a transform, in world units with y flipped to the window's downward y.
/// A negative scale mirrors the quad about its pivot, like a flip.
/// </summary>
internal static class WorldQuad
{
    public static void Draw(GpuTexture texture, RectInt region, Vector2 size, Vector2 pivot, Transform transform, bool flipX, Raylib_cs.Color tint)
    {
        Vector3 scale = transform.LossyScale;
        Vector3 position = transform.Position;
        bool mirrorX = (scale.X < 0f) != flipX;
        bool mirrorY = scale.Y < 0f;
        float width = size.X * MathF.Abs(scale.X);
        float height = size.Y * MathF.Abs(scale.Y);
        float pivotX = mirrorX ? 1f - pivot.X : pivot.X;
        float pivotY = mirrorY ? 1f - pivot.Y : pivot.Y;
        var source = new Rectangle(region.X, region.Y, mirrorX ? -region.Width : region.Width, mirrorY ? -region.Height : region.Height);
        var dest = new Rectangle(position.X, -position.Y, width, height);
        var origin = new Vector2(pivotX * width, (1f - pivotY) * height);
        Raylib.DrawTexturePro(texture, source, dest, origin, -transform.WorldRotationZ, tint);
    }
}

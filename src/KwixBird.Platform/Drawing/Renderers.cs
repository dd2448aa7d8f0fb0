using System.Numerics;

namespace KwixBird.Platform;

/// <summary>Anything drawn in the world: a sorting order and world bounds.</summary>
public abstract class Renderer : Component
{
    [field: SerializeField] public int SortingOrder { get; set; }

    /// <summary>World-space box around what is drawn, with the object's rotation applied.</summary>
    public abstract Rect Bounds { get; }

    protected static Rect RotatedBounds(Transform t, Vector2 size, Vector2 pivot)
    {
        Vector3 scale = t.LossyScale;
        float w = size.X * scale.X;
        float h = size.Y * scale.Y;
        float x0 = -pivot.X * w;
        float y0 = -pivot.Y * h;
        Vector3 origin = t.Position;
        float angle = t.WorldRotationZ;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector3(x0 + (i & 1) * w, y0 + (i >> 1) * h, 0f);
            Vector3 p = origin + Transform.RotateZ(corner, angle);
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>True when the bounds lie inside or cross the camera's view volume.</summary>
    public bool IsVisibleFrom(Camera camera)
    {
        Rect b = Bounds;
        Rect v = camera.ViewRect;
        float depth = Transform.Position.Z - camera.Transform.Position.Z;
        bool inDepth = depth >= camera.NearClipPlane && depth <= camera.FarClipPlane;
        return inDepth && b.X <= v.XMax && v.X <= b.XMax && b.Y <= v.YMax && v.Y <= b.YMax;
    }
}

/// <summary>Draws a sprite at the object's place, tinted by a colour.</summary>
[DisallowMultipleComponent]
public sealed class SpriteRenderer : Renderer
{
    [field: SerializeField] public Sprite? Sprite { get; set; }
    [field: SerializeField] public Color Color { get; set; } = Color.White;
    [field: SerializeField] public bool FlipX { get; set; }

    public override Rect Bounds => Sprite is null ? new Rect(Transform.Position.X, Transform.Position.Y, 0f, 0f) : RotatedBounds(Transform, Sprite.Size, Sprite.Pivot);
}

/// <summary>A colour, an optional texture and named float properties, read by the shader that draws a mesh.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string name) => Name = name;

    public string Name { get; }
    public Color Color { get; set; } = Color.White;
    public Texture2D? MainTexture { get; set; }

    public void SetFloat(string property, float value) => _floats[property] = value;

    public float GetFloat(string property) => _floats.TryGetValue(property, out float v) ? v : 0f;

    public bool HasProperty(string property) => _floats.ContainsKey(property);
}

/// <summary>Draws a textured quad of a given size, centred on the object, with one or more materials.</summary>
[DisallowMultipleComponent]
public sealed class MeshRenderer : Renderer
{
    [field: SerializeField] public List<Material> Materials { get; set; } = [];
    [field: SerializeField] public Vector2 Size { get; set; } = Vector2.One;

    public Material? Material => Materials.Count > 0 ? Materials[0] : null;

    public override Rect Bounds => RotatedBounds(Transform, Size, new Vector2(0.5f, 0.5f));
}

/*
 * Turns the runtime's object list into one frame of textured quads. Draw has Collect gather the
 * renderers worth drawing into a reused array, sorts it, draws each entry through WorldQuad in
 * raylib's 2D camera mode, then empties the array. Collect and Add rely on the count being zero
 * when Draw starts. World y points up and window y down, so View negates the eye's y just as
 * WorldQuad negates a quad's.
 */
using System.Numerics;
using KwixBird.Platform;
using Raylib_cs;
using Material = KwixBird.Platform.Material;
using Texture2D = KwixBird.Platform.Texture2D;

namespace KwixBird.Desktop.Rendering;

/// <summary>Draws the world's sprites and meshes as the main camera sees them, by sorting order, then by creation.</summary>
internal sealed class WorldRenderer(GpuTextures textures, MeshBlendShader meshShader, Texture2D white)
{
    private static readonly Comparison<Item> s_order = Item.DrawOrder;
    private static readonly Vector2 s_centre = new(0.5f, 0.5f);
    private Item[] _items = new Item[256];
    private int _count;

    public void Draw(Runtime runtime, int width, int height)
    {
        Camera? camera = Camera.Main;
        // Clearing comes before the camera check, so a scene without a main camera shows plain
        // black, not an old picture.
        Raylib.ClearBackground(RayColor.Opaque(camera?.BackgroundColor ?? KwixBird.Platform.Color.Black));
        if (camera is null)
        {
            return;
        }
        Collect(runtime.Objects, camera);
        _items.AsSpan(0, _count).Sort(s_order);
        Raylib.BeginMode2D(View(camera, width, height));
        for (int i = 0; i < _count; i++)
        {
            switch (_items[i].Renderer)
            {
                case SpriteRenderer sprite:
                    DrawSprite(sprite);
                    break;
                case MeshRenderer mesh:
                    DrawMesh(mesh);
                    break;
            }
        }
        Raylib.EndMode2D();
        // Dropping the references keeps the reused array from holding on to renderers that are
        // destroyed later.
        Array.Clear(_items, 0, _count);
        _count = 0;
    }

    /// <summary>
    /// OrthographicSize is half the visible height in world units: at 1.55 and 620 pixels high,
    /// zoom is 620 / 3.1 = 200 pixels a unit. Width only moves the centre. The angle keeps its
    /// sign, unlike a quad's, because the picture turns opposite to the camera.
    /// </summary>
    private static Camera2D View(Camera camera, int width, int height)
    {
        Vector3 eye = camera.Transform.Position + camera.ShakeOffset;
        return new Camera2D
        {
            Offset = new Vector2(width / 2f, height / 2f),
            Target = new Vector2(eye.X, -eye.Y),
            Rotation = camera.Transform.WorldRotationZ + camera.ShakeRoll,
            Zoom = height / (2f * camera.OrthographicSize),
        };
    }

    private void Collect(IReadOnlyList<GameObject> objects, Camera camera)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            GameObject o = objects[i];
            if (!o.ActiveInHierarchy || o.IsDestroyed)
            {
                continue;
            }
            List<Component> components = o.ComponentList;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is Renderer { Enabled: true, IsDestroyed: false } renderer && IsDrawable(renderer) && renderer.IsVisibleFrom(camera))
                {
                    Add(new Item(renderer, _count));
                }
            }
        }
    }

    /// <summary>
    /// Draw's switch and DrawSprite's null-forgiving access rely on this filter; a new kind of
    /// renderer needs a case both here and in Draw.
    /// </summary>
    private static bool IsDrawable(Renderer renderer) => renderer switch
    {
        SpriteRenderer sprite => sprite.Sprite is not null,
        MeshRenderer mesh => mesh.Materials.Count > 0,
        _ => false,
    };

    private void Add(Item item)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        _items[_count++] = item;
    }

    private void DrawSprite(SpriteRenderer renderer)
    {
        Sprite sprite = renderer.Sprite!;
        WorldQuad.Draw(textures.Get(sprite.Texture), sprite.Region, sprite.Size, sprite.Pivot, renderer.Transform, renderer.FlipX, RayColor.From(renderer.Color));
    }

    /// <summary>
    /// Each material draws the same quad again, later ones over earlier ones, with its own blend
    /// value.
    /// </summary>
    private void DrawMesh(MeshRenderer renderer)
    {
        List<Material> materials = renderer.Materials;
        for (int i = 0; i < materials.Count; i++)
        {
            Material material = materials[i];
            Texture2D texture = material.MainTexture ?? white;
            meshShader.Begin(material.GetFloat(MeshBlendShader.BlendProperty));
            WorldQuad.Draw(textures.Get(texture), new RectInt(0, 0, texture.Width, texture.Height), renderer.Size, s_centre, renderer.Transform, false, RayColor.From(material.Color));
            MeshBlendShader.End();
        }
    }

    /// <summary>A renderer to draw and its place in the scene's order of creation.</summary>
    private readonly record struct Item(Renderer Renderer, int Sequence)
    {
        public static int DrawOrder(Item x, Item y)
        {
            // Span sorting is not stable, so equal sorting orders need Sequence to keep their
            // places from frame to frame.
            int byOrder = x.Renderer.SortingOrder.CompareTo(y.Renderer.SortingOrder);
            return byOrder != 0 ? byOrder : x.Sequence.CompareTo(y.Sequence);
        }
    }
}

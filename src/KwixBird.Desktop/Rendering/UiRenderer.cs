/*
 * Turns the runtime's canvases into raylib draw calls, one pass per frame. Draw notes the focused
 * button, gathers the canvases into a sorted list, then walks each transform tree; the walk hands
 * alpha and the pressed state down, and DrawGraphic chooses the drawing by the graphic's type.
 * Pass travels along to turn y-up rectangles into y-down pixels. The list and the focused button
 * are fields that serve a single Draw, so calls must not overlap, and the caller must already have
 * begun drawing on a target.
 */
using System.Numerics;
using KwixBird.Platform;
using Raylib_cs;
using GpuTexture = Raylib_cs.Texture2D;
using Image = KwixBird.Platform.Image;
using Texture2D = KwixBird.Platform.Texture2D;
using Transform = KwixBird.Platform.Transform;

namespace KwixBird.Desktop.Rendering;

/// <summary>
/// Draws every enabled root canvas over the world, lowest sorting order first, its widgets depth first in hierarchy
/// order. Canvas groups multiply the alpha below them; a held button and its contents are drawn darker and lower;
/// the button in the keys' focus gets a frame round it.
/// </summary>
internal sealed class UiRenderer(GpuTextures textures, TextDrawer text, Texture2D white)
{
    public const float PressedShade = 0.75f;
    /// <summary>
    /// In reference units: ToPixels scales it, so a canvas at scale 0.5 drops its held button by 4
    /// pixels.
    /// </summary>
    public const float PressedDrop = 8f;

    /// <summary>The width of the focus frame, in reference units.</summary>
    public const float FocusFrame = 8f;

    private static readonly Raylib_cs.Color s_focusColour = new(255, 236, 64, 255);

    /// <summary>
    /// Reused between frames; CollectCanvases expects it empty, so Draw clears it after the last
    /// canvas.
    /// </summary>
    private readonly List<Canvas> _canvases = [];
    private Button? _focused;

    public void Draw(Runtime runtime, int height)
    {
        _focused = runtime.Ui.Focused;
        CollectCanvases(runtime.Objects);
        foreach (Canvas canvas in _canvases)
        {
            DrawTree(canvas.Transform, new Pass(canvas.ScaleFactor, height), 1f, pressed: false);
        }
        _canvases.Clear();
    }

    private void CollectCanvases(IReadOnlyList<GameObject> objects)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            GameObject o = objects[i];
            // A canvas below a parent is not collected: the walk from its root reaches its
            // widgets, at the root's scale.
            if (o.Transform.Parent is null && o.ActiveInHierarchy && !o.IsDestroyed && o.GetComponent<Canvas>() is { Enabled: true } canvas)
            {
                int at = _canvases.Count;
                // The strict comparison keeps equal orders in object order: with 0 and 5 listed,
                // another 0 goes in between them.
                while (at > 0 && _canvases[at - 1].SortingOrder > canvas.SortingOrder)
                {
                    at--;
                }
                _canvases.Insert(at, canvas);
            }
        }
    }

    private void DrawTree(Transform transform, in Pass pass, float alpha, bool pressed)
    {
        List<Component> components = transform.GameObject.ComponentList;
        // Alpha and the pressed state are settled before anything is drawn, so a group listed
        // after a graphic still fades it. Both are by-value parameters, so changes reach children
        // but not siblings; a 0.5 group inside a 0.5 group gives 0.25.
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup group:
                    alpha *= group.Alpha;
                    break;
                case Button { IsPressed: true }:
                    pressed = true;
                    break;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true, IsDestroyed: false } graphic)
            {
                DrawGraphic(graphic, pass, alpha, pressed);
            }
        }
        for (int i = 0; i < transform.ChildCount; i++)
        {
            Transform child = transform.GetChild(i);
            if (child.GameObject.ActiveInHierarchy)
            {
                DrawTree(child, pass, alpha, pressed);
            }
        }
        // Drawn after the children so that they cannot cover the frame. The zero drop keeps it in
        // place while the button is held.
        if (_focused is { } focused && focused.GameObject == transform.GameObject && transform.GameObject.GetComponent<RectTransform>() is { } rect)
        {
            Rect r = rect.WorldRect;
            Raylib.DrawRectangleLinesEx(pass.ToPixels(new Rect(r.X - FocusFrame, r.Y - FocusFrame, r.Width + 2f * FocusFrame, r.Height + 2f * FocusFrame), 0f),
                FocusFrame * pass.Scale, s_focusColour);
        }
    }

    private void DrawGraphic(Graphic graphic, in Pass pass, float alpha, bool pressed)
    {
        Rectangle box = pass.ToPixels(graphic.Rect.WorldRect, pressed ? PressedDrop : 0f);
        float shade = pressed ? PressedShade : 1f;
        switch (graphic)
        {
            case Text label:
                text.Draw(label, box, pass.Scale, alpha, shade);
                break;
            case Image { Sprite: { } sprite } image:
                RectInt region = sprite.Region;
                Rectangle fitted = image.PreserveAspect ? FitInside(box, region.Width / (float)region.Height) : box;
                DrawPicture(textures.Get(sprite.Texture), region, fitted, RayColor.From(image.Color, alpha, shade), -image.Transform.WorldRotationZ);
                break;
            case RawImage { Texture: { } texture } raw:
                DrawPicture(textures.Get(texture), new RectInt(0, 0, texture.Width, texture.Height), box, RayColor.From(raw.Color, alpha, shade));
                break;
            // Also takes an Image without a sprite and a RawImage without a texture, drawn as a
            // plain tinted rectangle.
            default:
                DrawPicture(textures.Get(white), new RectInt(0, 0, 1, 1), box, RayColor.From(graphic.Color, alpha, shade));
                break;
        }
    }

    /// <summary>Draws a picture into its box, turned by <paramref name="degrees"/> (clockwise on screen) about the box's centre.</summary>
    private static void DrawPicture(GpuTexture texture, RectInt region, Rectangle box, Raylib_cs.Color tint, float degrees = 0f)
    {
        // Raylib places the origin point at the destination's position and turns about it, so both
        // move by half the box and cancel out at 0 degrees.
        var half = new Vector2(box.Width / 2f, box.Height / 2f);
        var centred = new Rectangle(box.X + half.X, box.Y + half.Y, box.Width, box.Height);
        Raylib.DrawTexturePro(texture, new Rectangle(region.X, region.Y, region.Width, region.Height), centred, half, degrees, tint);
    }

    internal static Rectangle FitInside(Rectangle box, float aspect)
    {
        // Written as a negation so that NaN, from a 0 by 0 region, also returns the box unchanged.
        if (!(aspect > 0f) || box.Height <= 0f)
        {
            return box;
        }
        // With aspect 1, a 200 by 100 box gives a 100 wide picture moved right by 50; a 100 by 200
        // box takes the path below.
        if (box.Width / box.Height > aspect)
        {
            float width = box.Height * aspect;
            return new Rectangle(box.X + (box.Width - width) / 2f, box.Y, width, box.Height);
        }
        float height = box.Width / aspect;
        return new Rectangle(box.X, box.Y + (box.Height - height) / 2f, box.Width, height);
    }

    /// <summary>One canvas's mapping from reference units (y up) to play-area pixels (y down).</summary>
    private readonly record struct Pass(float Scale, int Height)
    {
        /// <summary>
        /// The upper edge, Y plus height, becomes the pixel top: at scale 2 and height 600, Y 10
        /// and height 40 give 500, or 516 with a drop of 8.
        /// </summary>
        public Rectangle ToPixels(Rect r, float drop) =>
            new(r.X * Scale, Height - (r.Y + r.Height) * Scale + drop * Scale, r.Width * Scale, r.Height * Scale);
    }
}

/*
 * Captures what a runtime shows at one moment and redraws it with direct raylib calls. The
 * constructor walks the runtime's objects once and turns them into quads and labels already in
 * screen pixels. Frame only replays those two lists, so later changes in the runtime do not show
 * and no engine work enters the measured time. As with PlainDrawing, the caller presents each
 * frame, and the window must be open from construction through Dispose.
 */
using System.Numerics;
using KwixBird.Desktop.Cli;
using KwixBird.Platform;
using Raylib_cs;
using Color = KwixBird.Platform.Color;
using Texture2D = KwixBird.Platform.Texture2D;

namespace KwixBird.Bench;

/// <summary>
/// A frozen frame of a runtime replayed with raylib calls alone: every picture it shows (world sprites, meshes,
/// images) as a textured quad at its place, size, turn and tint, and every label with its outline.
/// </summary>
internal sealed class ReplayDrawing : IDisposable
{
    private readonly List<Quad> _quads = [];
    private readonly List<Label> _labels = [];
    /// <summary>
    /// Maps each engine texture to its single upload, so pictures that share a texture share the
    /// GPU copy. It also tells Dispose what to unload.
    /// </summary>
    private readonly Dictionary<Texture2D, Raylib_cs.Texture2D> _uploads = [];
    private readonly WindowSize _size;

    public ReplayDrawing(Runtime runtime, WindowSize size)
    {
        _size = size;
        // A main camera must exist by now, so the scene has to be loaded before this object is
        // built.
        Camera camera = Camera.Main!;
        // Pixels per world unit: an orthographic size of 5 at height 960 gives 96.
        float ppu = size.Height / (2f * camera.OrthographicSize);
        Vector3 eye = camera.Transform.Position;
        // Interface rectangles are in units of a screen 1,920 high, so at height 960 they shrink
        // by half.
        float uiScale = size.Height / 1920f;
        foreach (GameObject o in runtime.Objects)
        {
            if (!o.ActiveInHierarchy)
            {
                continue;
            }
            Vector3 p = o.Transform.Position;
            Vector3 scale = o.Transform.LossyScale;
            // World to screen, with y flipped. In a 540 by 960 window at 96 pixels per unit, a
            // point 1 right of and 2 above the camera lands at (270 + 96, 480 - 192) = (366, 288).
            var centre = new Vector2((p.X - eye.X) * ppu + size.Width / 2f, size.Height / 2f - (p.Y - eye.Y) * ppu);
            // The component checks are independent, so one object may add several entries. Quads
            // keep the order of this walk, and Frame draws them in that order.
            if (o.GetComponent<SpriteRenderer>() is { Enabled: true, Sprite: { } sprite } sr)
            {
                float w = sprite.Size.X * MathF.Abs(scale.X) * ppu;
                float h = sprite.Size.Y * MathF.Abs(scale.Y) * ppu;
                // The pivot's y counts from the bottom and raylib's origin from the top, hence 1 -
                // y: a pivot of 0.25 on a height of 40 gives 30.
                Add(sprite.Texture, new Rectangle(centre.X, centre.Y, w, h), new Vector2(sprite.Pivot.X * w, (1f - sprite.Pivot.Y) * h), -o.Transform.WorldRotationZ, sr.Color);
            }
            if (o.GetComponent<MeshRenderer>() is { Enabled: true, Material: { MainTexture: { } texture } material } mesh)
            {
                float w = mesh.Size.X * MathF.Abs(scale.X) * ppu;
                float h = mesh.Size.Y * MathF.Abs(scale.Y) * ppu;
                Add(texture, new Rectangle(centre.X, centre.Y, w, h), new Vector2(w / 2f, h / 2f), -o.Transform.WorldRotationZ, material.Color);
            }
            if (o.GetComponent<KwixBird.Platform.Image>() is { Enabled: true, Sprite: { } picture } image)
            {
                Rect r = image.Rect.WorldRect;
                // Finds the top edge from a rectangle measured upward: y 100 and height 200 at
                // scale 0.5 give 960 - 150 = 810. The zero origin makes that corner the anchor.
                Add(picture.Texture, new Rectangle(r.X * uiScale, size.Height - (r.Y + r.Height) * uiScale, r.Width * uiScale, r.Height * uiScale), Vector2.Zero, 0f, image.Color);
            }
            // Empty texts are left out, so they do not count in Labels either.
            if (o.GetComponent<Text>() is { Enabled: true } text && text.Value.Length > 0)
            {
                Rect r = text.Rect.WorldRect;
                _labels.Add(new Label(text.Value, new Vector2(r.X * uiScale, size.Height - (r.Y + r.Height) * uiScale), text.FontSize * uiScale, text.OutlineWidth * uiScale, Tint(text.Color)));
            }
        }
    }

    public int Pictures => _quads.Count;
    public int Labels => _labels.Count;

    public void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        foreach (Quad q in _quads)
        {
            Raylib.DrawTexturePro(q.Texture, new Rectangle(0, 0, q.Texture.Width, q.Texture.Height), q.Target, q.Origin, q.Angle, q.Tint);
        }
        Font font = Raylib.GetFontDefault();
        foreach (Label l in _labels)
        {
            // Steps through the 3 by 3 neighbourhood without its centre, giving eight black copies
            // under the tinted text.
            for (int dx = -1; dx <= 1; dx++)
            {
                for (int dy = -1; dy <= 1; dy++)
                {
                    if (dx != 0 || dy != 0)
                    {
                        Raylib.DrawTextEx(font, l.Text, l.At + new Vector2(dx, dy) * l.Outline, l.Size, 1f, Raylib_cs.Color.Black);
                    }
                }
            }
            Raylib.DrawTextEx(font, l.Text, l.At, l.Size, 1f, l.Tint);
        }
        // Submits the batch inside the measured frame, as PlainDrawing.Frame does, before the
        // caller swaps buffers.
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        foreach (Raylib_cs.Texture2D texture in _uploads.Values)
        {
            Raylib.UnloadTexture(texture);
        }
    }

    private void Add(Texture2D texture, Rectangle target, Vector2 origin, float angle, Color tint)
    {
        if (!_uploads.TryGetValue(texture, out Raylib_cs.Texture2D uploaded))
        {
            uploaded = PlainDrawing.Upload(texture);
            _uploads[texture] = uploaded;
        }
        _quads.Add(new Quad(uploaded, target, origin, angle, Tint(tint)));
    }

    /// <summary>
    /// Maps channels from 0..1 to bytes. The cast drops the fraction, so 0.5 becomes 127.
    /// </summary>
    private static Raylib_cs.Color Tint(Color c) => new((byte)(c.r * 255f), (byte)(c.g * 255f), (byte)(c.b * 255f), (byte)(c.a * 255f));

    private readonly record struct Quad(Raylib_cs.Texture2D Texture, Rectangle Target, Vector2 Origin, float Angle, Raylib_cs.Color Tint);

    private readonly record struct Label(string Text, Vector2 At, float Size, float Outline, Raylib_cs.Color Tint);
}

/*
 * Holds the data of the sprite test screen, so that the engine and the plain raylib loop draw the
 * same thing. Create makes the pictures, sprite plans and label texts from a fixed seed. Build
 * turns them into engine objects when the scene loads, while PlainDrawing reads the same arrays
 * and constants directly. A change to the layout or scale in Build therefore needs its match in
 * PlainDrawing.
 */
using System.Globalization;
using System.Numerics;
using KwixBird.Platform;

namespace KwixBird.Bench;

/// <summary>What both loops draw: the same pictures, places, turns, tints and label texts.</summary>
internal sealed record Scenery(Texture2D[] Pictures, SpritePlan[] Sprites, string[] Labels)
{
    public const int SpriteCount = 300;
    public const int LabelCount = 30;
    /// <summary>
    /// Half the height of the view in world units, so 10 units fill the window from top to bottom.
    /// </summary>
    public const float OrthographicSize = 5f;
    public const float LabelFontSize = 48f;
    public const float LabelOutline = 4f;

    public static Scenery Create()
    {
        // The fixed seed repeats the same scene on every run. Pictures and sprites draw from this
        // one sequence in turn, so an extra draw anywhere shifts all values after it.
        var random = new System.Random(1234);
        Texture2D[] pictures = [.. Enumerable.Range(0, 4).Select(i => Paint(i, random))];
        // Centres stay within 2.7 units sideways and 4.8 up or down, inside the 5.625 by 10 units
        // that a 540 by 960 window shows. Spin lies between -90 and 90 degrees per second, and
        // tints are at least half bright.
        SpritePlan[] sprites = [.. Enumerable.Range(0, SpriteCount).Select(i => new SpritePlan(
            i % pictures.Length,
            new Vector2((random.NextSingle() - 0.5f) * 5.4f, (random.NextSingle() - 0.5f) * 9.6f),
            random.NextSingle() * 360f,
            (random.NextSingle() - 0.5f) * 180f,
            new Color(0.5f + random.NextSingle() / 2f, 0.5f + random.NextSingle() / 2f, 0.5f + random.NextSingle() / 2f)))];
        string[] labels = [.. Enumerable.Range(0, LabelCount).Select(i => string.Create(CultureInfo.InvariantCulture, $"MUCH WOW {i:D2}"))];
        return new Scenery(pictures, sprites, labels);
    }

    private static Texture2D Paint(int index, System.Random random)
    {
        var texture = new Texture2D(16, 16, $"bench {index}");
        for (int i = 0; i < texture.Pixels.Length; i++)
        {
            // Every seventh pixel is fully transparent and the rest opaque, so the pictures
            // exercise alpha as well.
            texture.Pixels[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)(i % 7 == 0 ? 0 : 255));
        }
        texture.Apply();
        return texture;
    }

    /// <summary>Where label <paramref name="index"/> sits, in reference units from the bottom left.</summary>
    public static Vector2 LabelPlace(int index) => new(40f + index % 2 * 520f, 60f + index / 2 * 120f);

    public void Build()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera>().OrthographicSize = OrthographicSize;
        foreach (SpritePlan plan in Sprites)
        {
            var sprite = new GameObject("sprite");
            sprite.Transform.LocalPosition = new Vector3(plan.Position, 0f);
            sprite.Transform.LocalEulerAngles = new Vector3(0f, 0f, plan.Angle);
            SpriteRenderer renderer = sprite.AddComponent<SpriteRenderer>();
            // 32 pixels per unit makes a 16-pixel picture half a unit wide. PlainDrawing.Frame
            // repeats this number, so change both together.
            renderer.Sprite = Sprite.Create("bench", Pictures[plan.Picture], 32f);
            renderer.Color = plan.Tint;
            sprite.AddComponent<Spinner>().DegreesPerSecond = plan.Spin;
        }
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < Labels.Length; i++)
        {
            var label = new GameObject("label");
            label.Transform.SetParent(canvas.Transform, worldPositionStays: false);
            Text text = label.AddComponent<Text>();
            text.Value = Labels[i];
            text.FontSize = LabelFontSize;
            text.OutlineWidth = LabelOutline;
            text.Alignment = TextAnchor.LowerLeft;
            RectTransform rect = text.Rect;
            // With anchors and pivot at zero, the position runs from the canvas's bottom left
            // corner to the label's own, which is how PlainDrawing reads LabelPlace.
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
            rect.Pivot = Vector2.Zero;
            // Labels fill two columns, at x 40 and 560, in rows 120 apart: label 29 sits at (560,
            // 60 + 14 * 120) = (560, 1740).
            rect.AnchoredPosition = LabelPlace(i);
            rect.SizeDelta = new Vector2(500f, 100f);
        }
    }
}

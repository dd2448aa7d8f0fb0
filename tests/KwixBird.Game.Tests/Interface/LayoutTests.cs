/*
 * Checks the play scene's layout by arithmetic on widget rectangles, without looking at rendered
 * frames. The tests build a game, read boxes in canvas units and, where the bird or the pipes are
 * involved, convert between those and world units through UnitsPerWorldUnit, with world zero at
 * the canvas centre. Labels and MemeTexts supply the widgets and the texts to try on them, CapRows
 * measures the pipe pictures, and AssertInsidePlayArea holds a box, turned or not, to the canvas.
 * Each test has its own fixture, so texts written into labels do not carry over.
 */
using System.Numerics;
using KwixBird.Game.Scenes;
using KwixBird.Platform;

namespace KwixBird.Game.Tests.Interface;

/// <summary>What the play scene's layout promises: labels inside their boxes and the play area, overlays clear of the bird and the score.</summary>
public sealed class LayoutTests
{
    private const float CanvasWidth = 1080f;
    private const float CanvasHeight = 1920f;
    /// <summary>
    /// The canvas height spans twice the camera size, so a camera size of 1 would make one world
    /// unit 960 canvas units.
    /// </summary>
    private const float UnitsPerWorldUnit = CanvasHeight / (2f * Tuning.CameraSize);

    /// <summary>Half the bird's picture at any tilt, in world units.</summary>
    private const float BirdHalfExtent = 0.105f;

    /// <summary>
    /// Labels whose names start with one of these are tried with every meme text, the others with
    /// the one text they hold.
    /// </summary>
    private static readonly string[] s_memeLabelPrefixes = ["KwixText", "PipeLabel", "SanicLabel"];

    /// <summary>
    /// Reads the public string lists of KwixText by reflection, so a list added there is tested
    /// without a change here.
    /// </summary>
    private static IEnumerable<string> MemeTexts(GameFixture game) =>
        typeof(KwixText).GetFields()
            .Where(f => f.FieldType == typeof(List<string>))
            .SelectMany(f => (List<string>)f.GetValue(KwixText.Instance)!)
            .Append(game.Object("Sanic").GetComponent<Sanic>()!.SanicText);

    /// <summary>The labels on the play area (the ad strip under it has its own place).</summary>
    private static IEnumerable<Text> Labels(GameFixture game) =>
        game.Runtime.Objects.Where(o => !o.IsDestroyed && !o.IsTemplate && o.GetComponentInParent<Canvas>()?.SortingOrder != (int)CanvasLayer.AdBanner)
            .Select(o => o.GetComponent<Text>()).OfType<Text>();

    [Fact]
    public void Every_label_with_the_longest_text_it_shows_is_drawn_inside_its_box_and_the_play_area()
    {
        using var game = new GameFixture();
        game.Step();
        List<string> memes = [.. MemeTexts(game)];
        // Two known texts must turn up, one sign that the reflection still finds the lists.
        Assert.Contains("15/11 IGN TRICKSHOT CONFIRMED", memes);
        Assert.Contains("THIS IS NAT EVN SPEED UP LEL", memes);
        var checkedLabels = 0;
        foreach (Text label in Labels(game))
        {
            bool meme = s_memeLabelPrefixes.Any(label.GameObject.Name.StartsWith);
            // An empty label is tried with "100%", because an empty text has next to no width and
            // would pass without testing anything.
            IEnumerable<string> texts = meme ? memes : label.Value.Length > 0 ? [label.Value] : ["100%"];
            Rect box = label.GameObject.GetComponent<RectTransform>()!.WorldRect;
            string name = label.GameObject.Name;
            foreach (string text in texts)
            {
                label.Value = text;
                float size = TextFit.FontSize(label, label.Font!, new Vector2(box.Width, box.Height));
                float drawn = label.Font!.MeasureWidth(text) * size / label.Font.LineHeight + 2f * label.OutlineWidth;
                Assert.True(drawn <= box.Width + 0.01f, $"{name} draws '{text}' {drawn} wide in a box of {box.Width}");
                // Fitting can make a long text pass the width check by shrinking it, so meme
                // labels also have a lower limit: at a font size of 100 they may go down to 45.
                Assert.True(!meme || size >= label.FontSize * 0.45f, $"{name} shrinks '{text}' to {size} of {label.FontSize}");
            }
            // The whole box is checked here, at the label's own tilt, not just the drawn text.
            AssertInsidePlayArea(name, box, label.Transform.LocalEulerAngles.Z);
            checkedLabels++;
        }
        // Fails if the search for labels comes back nearly empty and the loop has proved little.
        Assert.True(checkedLabels > 20, $"only {checkedLabels} labels were found");
    }

    [Fact]
    public void The_secret_panel_keeps_its_text_clear_of_the_close_button_and_the_stars_at_its_ends()
    {
        using var game = new GameFixture();
        GameObject panel = game.All("SecretPanel").Single();
        Rect frame = panel.GetComponent<RectTransform>()!.WorldRect;
        Rect close = game.All("SecretClose").Single().GetComponent<RectTransform>()!.WorldRect;
        // The frame's stars sit 5.5 to 18.5 pixels in from each end of its 128 pixels.
        float star = frame.Width * 18.5f / 128f;
        // In a frame 640 wide the stars reach 640 * 18.5 / 128 = 92.5 in from each end, and the
        // text must stay between them as well as left of the close button.
        foreach (string name in new[] { "SecretText", "SecretText2" })
        {
            Rect text = game.All(name).Single().GetComponent<RectTransform>()!.WorldRect;
            Assert.True(text.X + text.Width <= close.X, $"{name} runs under the close button");
            Assert.True(text.X >= frame.X + star && text.X + text.Width <= frame.X + frame.Width - star, $"{name} runs over a star");
        }
    }

    [Fact]
    public void The_power_up_overlays_and_the_score_pictures_keep_clear_of_the_bird_at_any_height_and_of_the_live_score()
    {
        using var game = new GameFixture();
        // The bird's x is taken as fixed at Tuning.BirdX, so its whole path is a vertical column.
        // An overlay wholly to one side of that column is clear of the bird at any height.
        float birdLeft = CanvasWidth / 2f + (Tuning.BirdX - BirdHalfExtent) * UnitsPerWorldUnit;
        float birdRight = CanvasWidth / 2f + (Tuning.BirdX + BirdHalfExtent) * UnitsPerWorldUnit;
        Rect score = game.All("HUD").Single().GetComponent<RectTransform>()!.WorldRect;
        GameController controller = game.Controller;
        GameObject[] overlays = [controller.Items, controller.Zonko, controller.Airhorn, controller.Wow, controller.Fucker, controller.Doritos, controller.Flare, .. game.Bird.Pics];
        foreach (GameObject overlay in overlays)
        {
            Rect r = overlay.GetComponent<RectTransform>()!.WorldRect;
            Assert.True(r.X >= birdRight || r.X + r.Width <= birdLeft, $"{overlay.Name} ({r.X}..{r.X + r.Width}) crosses the bird's column ({birdLeft}..{birdRight})");
            // Lying below the score or beside it is enough; a place above it does not count as
            // clear.
            Assert.True(r.Y + r.Height <= score.Y || r.X >= score.X + score.Width || r.X + r.Width <= score.X, $"{overlay.Name} covers the live score");
            AssertInsidePlayArea(overlay.Name, r, 0f);
        }
    }

    [Fact]
    public void The_score_pictures_never_cover_a_gap_or_a_pipes_cap_at_any_height_the_pipes_come_at()
    {
        using var game = new GameFixture();
        game.Step();
        GameObject pair = game.All(SceneNames.PipeTemplate(game.Runtime.ActiveSceneName)).First();
        var halves = new List<SpriteRenderer>();
        pair.GetComponentsInChildren(halves, includeInactive: true);
        // Caps are counted in pixel rows and divided by the sprite's pixels per unit: 12 rows at
        // 100 pixels per unit are 0.12 world units. The taller cap of the halves is used for both
        // ends.
        float cap = halves.Max(r => CapRows(r.Sprite!) / r.Sprite!.PixelsPerUnit);
        Assert.True(cap > 0f, "the pipes' pictures have caps wider than their bodies");
        float spread = PipeGenerator.Instance!.Spread;
        // The gap's centre moves by up to spread either way, with half the gap and a cap beyond
        // it. With centre 0, gap 1, spread 0.5 and cap 0.1 the band to keep free runs from -1.1 to
        // 1.1.
        float lowest = Tuning.GapCentre - (Tuning.Gap / 2f) - spread - cap;
        float highest = Tuning.GapCentre + (Tuning.Gap / 2f) + spread + cap;
        foreach (GameObject pic in game.Bird.Pics)
        {
            Rect r = pic.GetComponent<RectTransform>()!.WorldRect;
            // Canvas heights are measured from the middle, so 960 becomes world height 0, the same
            // scale as the band above.
            float bottom = (r.Y - (CanvasHeight / 2f)) / UnitsPerWorldUnit;
            float top = (r.Y + r.Height - (CanvasHeight / 2f)) / UnitsPerWorldUnit;
            Assert.True(bottom >= highest || top <= lowest, $"{pic.Name} ({bottom:F2}..{top:F2}) covers heights a gap or a cap comes at ({lowest:F2}..{highest:F2})");
        }
    }

    /// <summary>The rows of a pipe's picture as wide as its cap, which stands out past the body on both sides.</summary>
    private static int CapRows(Sprite sprite)
    {
        // Pixels are counted inside the sprite's region only, so other pictures in the same
        // texture do not matter. With 12 rows of 26 opaque pixels and the rest 24 wide, the result
        // is 12; if all rows were equally wide, the full height would be returned.
        RectInt region = sprite.Region;
        int Opaque(int y) => Enumerable.Range(region.X, region.Width).Count(x => sprite.Texture.GetPixel(x, y).a > 0);
        IEnumerable<int> rows = Enumerable.Range(region.Y, region.Height);
        int widest = rows.Max(Opaque);
        return rows.Count(y => Opaque(y) == widest);
    }

    /// <summary>
    /// Works out the upright box around the turned one, about the same centre. A box of 200 by 100
    /// turned by 90 degrees has half extents of 50 across and 100 up, and at 0 degrees they are the
    /// plain halves, 100 and 50.
    /// </summary>
    private static void AssertInsidePlayArea(string name, Rect box, float degrees)
    {
        float radians = degrees * MathF.PI / 180f;
        float halfWidth = (MathF.Abs(MathF.Cos(radians)) * box.Width + MathF.Abs(MathF.Sin(radians)) * box.Height) / 2f;
        float halfHeight = (MathF.Abs(MathF.Sin(radians)) * box.Width + MathF.Abs(MathF.Cos(radians)) * box.Height) / 2f;
        float cx = box.X + box.Width / 2f;
        float cy = box.Y + box.Height / 2f;
        Assert.True(cx - halfWidth >= -0.01f && cx + halfWidth <= CanvasWidth + 0.01f, $"{name} reaches past a side of the play area ({cx - halfWidth}..{cx + halfWidth})");
        Assert.True(cy - halfHeight >= -0.01f && cy + halfHeight <= CanvasHeight + 0.01f, $"{name} reaches past the top or bottom of the play area");
    }
}

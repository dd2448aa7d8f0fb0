/*
 * Paints the menu and frame pictures pixel by pixel in code, as named recipes whose paint actions
 * run when a caller hands them a canvas. Buttons share one path: a rounded face with a darker side
 * goes down first, then a glyph or word drawn on its own small canvas is embossed over it. Caption
 * buttons stop after the face. Coordinates are literal art pixels with y growing downwards, and
 * later shapes cover earlier ones, so the order of the drawing calls is part of each picture.
 */
using KwixBird.Platform;

namespace KwixBird.Game.Content;

/// <summary>Menu pictures: the panel, chunky icon buttons, the banner and the toast frame.</summary>
internal static class InterfaceArt
{
    private const int ButtonSize = 48;
    /// <summary>
    /// The icon painters use literal coordinates for a 28-pixel square, so changing this number
    /// moves and crops the icons but does not scale them.
    /// </summary>
    private const int IconSize = 28;

    /// <summary>A button's face colour, its darker side and lighter rim.</summary>
    private sealed record ButtonColours(Color32 Face, Color32 Side, Color32 Light);

    /// <summary>
    /// Within a set the face must differ from the side, because PaintButton finds the face by
    /// comparing colours when it adds the light rim.
    /// </summary>
    private static readonly ButtonColours s_green = new(Palette.Grass, Palette.Forest, Palette.Lime);
    private static readonly ButtonColours s_blue = new(Palette.Azure, Palette.Cobalt, Palette.Sky);
    private static readonly ButtonColours s_gold = new(Palette.Gold, Palette.Orange, Palette.Lemon);
    private static readonly ButtonColours s_pink = new(Palette.Magenta, Palette.Wine, Palette.Pink);
    private static readonly ButtonColours s_orange = new(Palette.Orange, Palette.Rust, Palette.Gold);
    private static readonly ButtonColours s_violet = new(Palette.Violet, Palette.Grape, Palette.Lilac);
    private static readonly ButtonColours s_red = new(Palette.Red, Palette.Wine, Palette.Vermilion);

    /// <summary>
    /// The names serve as lookup keys elsewhere: FrameRoom.Inset matches "frame_banner" and
    /// "frame_toast" literally, and returns null for a name it does not know.
    /// </summary>
    public static IEnumerable<SpriteRecipe> Recipes() =>
    [
        new("panel", 96, 96, PaintPanel),
        IconButton("button_restart", s_green, RestartIcon),
        IconButton("button_leaderboard", s_blue, PodiumIcon),
        IconButton("button_achievements", s_gold, StarIcon),
        IconButton("button_rewards", s_pink, GiftIcon),
        IconButton("button_hats", s_orange, CapIcon),
        IconButton("button_secret", s_violet, QuestionIcon),
        IconButton("button_close", s_red, CrossIcon),
        IconButton("button_pause", s_blue, PauseIcon),
        WordButton("button_buy", s_green, "BUY"),
        WordButton("button_spin", s_pink, "SPIN"),
        LabelButton("button_watch_run", s_violet, 132),
        LabelButton("button_save_run", s_blue, 60),
        new("frame_banner", 128, 32, PaintBanner),
        new("frame_toast", 128, 24, PaintToast),
    ];

    private static void PaintPanel(PixelCanvas c)
    {
        c.RoundRect(0, 0, 96, 96, 12f, Palette.Ink);
        c.RoundRect(2, 2, 92, 92, 10f, Palette.Lilac);
        c.RoundRect(4, 4, 88, 88, 8f, Palette.Violet);
        c.RoundRect(6, 6, 84, 84, 6f, Palette.Night);
        c.RoundRect(7, 7, 82, 82, 5f, Palette.Grape);
        // Draws diagonal pinstripes, one pixel in eight along a row, and the colour test confines
        // them to the inner field.
        c.Shade((x, y) => c[x, y] == Palette.Grape && (x + y) % 8 == 0 ? Palette.Violet : null);
        // Darkens the lower half of the rim, so the panel looks lit from above.
        c.Shade((x, y) => c[x, y] == Palette.Lilac && y > 48 ? Palette.Violet : null);
        foreach ((int x, int y) in new[] { (8, 8), (85, 8), (8, 85), (85, 85) })
        {
            c.Stamp(x, y, ".kk.", "kLyk", "kyok", ".kk.");
        }
    }

    private static SpriteRecipe IconButton(string name, ButtonColours colours, Action<PixelCanvas> icon) =>
        new(name, ButtonSize, ButtonSize, c =>
        {
            PaintButton(c, ButtonSize, ButtonSize, colours);
            var glyph = new PixelCanvas(IconSize, IconSize);
            icon(glyph);
            // The glyph lands at x 10 and y 7. The 3 pixels of lift put its middle at 21, close to
            // the face's middle at 21.5, where the whole button's middle is 24.
            Emboss(c, glyph, (ButtonSize - IconSize) / 2, (ButtonSize - IconSize) / 2 - 3, colours.Side);
        });

    private static SpriteRecipe WordButton(string name, ButtonColours colours, string word) =>
        new(name, 64, 28, c =>
        {
            PaintButton(c, 64, 28, colours);
            // As wide as the button, so centring the word on x 32 here also centres it there.
            var text = new PixelCanvas(64, 20);
            text.TextCentred(Glyphs.Large, word, 32, 3, Palette.White, 2);
            Emboss(c, text, 0, 2, colours.Side);
        });

    /// <summary>A button face of the others' make with no word of its own: its caption is a label laid over it.</summary>
    private static SpriteRecipe LabelButton(string name, ButtonColours colours, int width) =>
        new(name, width, LabelButtonHeight, c => PaintButton(c, width, LabelButtonHeight, colours));

    /// <summary>The height of a caption button's picture; its face is the part above the side's 5 rows.</summary>
    public const int LabelButtonHeight = 28;

    /// <summary>How far above a caption button's middle its face's middle is, as a share of its height.</summary>
    public const float LabelButtonFaceRise = 2.5f / LabelButtonHeight;

    private static void PaintButton(PixelCanvas c, int width, int height, ButtonColours colours)
    {
        c.RoundRect(0, 0, width, height, 9f, Palette.Ink);
        c.RoundRect(2, 2, width - 4, height - 4, 7f, colours.Side);
        // Five rows shorter than the side beneath it, which leaves the side showing as a lower
        // edge. At height 28 the face covers rows 2 to 20 and the side shows in rows 21 to 25.
        c.RoundRect(2, 2, width - 4, height - 9, 7f, colours.Face);
        // The face starts at 2, so this leaves a rim 3 pixels wide along the top and left. It runs
        // before the white glints, which lie over it.
        c.Shade((x, y) => c[x, y] == colours.Face && (y < 5 || x < 5) ? colours.Light : null);
        c.Rect(7, 4, 4, 2, Palette.White);
        c.Rect(5, 6, 2, 3, Palette.White);
    }

    /// <summary>Lays a white glyph on a button with an ink rim and a drop shadow in the button's side colour.</summary>
    private static void Emboss(PixelCanvas c, PixelCanvas glyph, int x, int y, Color32 shadow)
    {
        // Changes the caller's glyph, and comes before the shadow is made so that the shadow takes
        // the outlined shape.
        glyph.Outline(Palette.Ink);
        var drop = new PixelCanvas(glyph.Width, glyph.Height);
        drop.Paint((i, j) => glyph.IsOpaque(i, j) ? shadow : null);
        c.Draw(drop, x, y + 2);
        c.Draw(glyph, x, y);
    }

    private static void RestartIcon(PixelCanvas c)
    {
        c.Paint((x, y) =>
        {
            // Measures from the pixel's centre to the ring's centre at (14, 15).
            float dx = x + 0.5f - 14f, dy = y + 0.5f - 15f;
            // Swapping the arguments and negating dy gives an angle clockwise from straight up.
            // Pixel (23, 15) has dx 9.5 and dy 0.5, so r is about 9.5 and the angle about 93,
            // which is painted. Adding 360 before the remainder brings negative angles on the left
            // into range.
            float r = MathF.Sqrt(dx * dx + dy * dy), degrees = (MathF.Atan2(dx, -dy) * 180f / MathF.PI + 360f) % 360f;
            return r is >= 6f and <= 10.5f && degrees is > 60f and < 345f ? Palette.White : null;
        });
        // The arrowhead sits in the gap the ring leaves from 345 degrees round to 60.
        c.Polygon(Shapes.Triangle(17f, 0.5f, 25.5f, 8f, 15f, 11f), Palette.White);
    }

    private static void PodiumIcon(PixelCanvas c)
    {
        // The three steps differ in top but share a base, each ending at y 26.
        c.Rect(1, 14, 8, 12, Palette.White);
        c.Rect(10, 8, 8, 18, Palette.White);
        c.Rect(19, 17, 8, 9, Palette.White);
        c.Polygon(Shapes.Star(14f, 3.5f, 3.5f, 1.5f, 5), Palette.Lemon);
        c.Text(Glyphs.Small, "1", 13, 11, Palette.Mist);
    }

    private static void StarIcon(PixelCanvas c)
    {
        c.Polygon(Shapes.Star(14f, 15f, 13.5f, 6f, 5), Palette.White);
        // Tests position alone, so the star has to be there first.
        c.Shade((x, y) => x > 14 && y > 14 ? Palette.Cloud : null);
    }

    private static void GiftIcon(PixelCanvas c)
    {
        c.Rect(4, 12, 20, 14, Palette.White);
        c.Rect(2, 8, 24, 5, Palette.White);
        c.Rect(12, 8, 4, 18, Palette.Lemon);
        c.Polygon(Shapes.Triangle(14f, 7f, 5f, 1.5f, 6f, 8f), Palette.Lemon);
        c.Polygon(Shapes.Triangle(14f, 7f, 23f, 1.5f, 22f, 8f), Palette.Lemon);
        c.Rect(12, 5, 4, 3, Palette.Gold);
        // Comes last so that the lid's shadow also crosses the ribbon.
        c.Rect(2, 13, 24, 1, Palette.Cloud);
    }

    private static void CapIcon(PixelCanvas c)
    {
        c.Ellipse(12f, 16f, 10f, 9f, Palette.White);
        // Cuts the ellipse down to a dome. It must precede the band and peak, which lie in the
        // erased rows.
        c.Rect(0, 16, 28, 12, Palette.Clear);
        c.Rect(2, 16, 24, 4, Palette.White);
        c.Rect(18, 20, 10, 3, Palette.White);
        c.Rect(2, 19, 16, 1, Palette.Cloud);
        c.Disc(12f, 7.5f, 1.5f, Palette.Cloud);
    }

    private static void QuestionIcon(PixelCanvas c) => c.Text(Glyphs.Large, "?", 6, 3, Palette.White, 3);

    private static void PauseIcon(PixelCanvas c)
    {
        c.Rect(7, 5, 5, 18, Palette.White);
        c.Rect(16, 5, 5, 18, Palette.White);
    }

    private static void CrossIcon(PixelCanvas c)
    {
        c.Line(5, 5, 22, 22, Palette.White, 5);
        c.Line(22, 5, 5, 22, Palette.White, 5);
    }

    private static void PaintBanner(PixelCanvas c)
    {
        foreach (bool right in new[] { false, true })
        {
            var tail = new PixelCanvas(24, 24);
            tail.Polygon([new(0, 0), new(24, 0), new(24, 24), new(0, 24), new(7, 12)], Palette.Wine);
            tail.Shade((x, y) => y < 3 ? Palette.Red : null);
            // The notch is drawn on the left edge, and flipping the right tail turns its notch
            // outwards too.
            c.Draw(tail, right ? 104 : 0, 8, flipX: right);
        }
        // Covers the inner 10 columns of both tails, leaving 14 showing at each end.
        c.Rect(14, 2, 100, 26, Palette.Red);
        c.Rect(14, 2, 100, 3, Palette.Vermilion);
        c.Rect(14, 24, 100, 4, Palette.Wine);
        c.Rect(14, 6, 100, 1, Palette.Gold);
        c.Rect(14, 22, 100, 1, Palette.Gold);
        // The two dark triangles hang below the ribbon over the tails, as folds joining them.
        c.Polygon(Shapes.Triangle(14, 28, 24, 28, 24, 32), Palette.Umber);
        c.Polygon(Shapes.Triangle(114, 28, 104, 28, 104, 32), Palette.Umber);
        // Runs after the parts are joined, so the rim follows the whole ribbon and not each piece.
        c.Outline(Palette.Ink);
    }

    private static void PaintToast(PixelCanvas c)
    {
        c.RoundRect(0, 0, 128, 24, 8f, Palette.Ink);
        c.RoundRect(1, 1, 126, 22, 7f, Palette.Lilac);
        c.RoundRect(2, 2, 124, 20, 6f, Palette.Night);
        c.Rect(6, 3, 116, 1, Palette.Grape);
        // The stars reach about 18.5 pixels in from each end, within the 24 that
        // FrameRoom.ToastStrip keeps free of the label. Moving or enlarging them means checking
        // that share.
        c.Polygon(Shapes.Star(12f, 12f, 6.5f, 2.8f, 5), Palette.Gold);
        c.Polygon(Shapes.Star(116f, 12f, 6.5f, 2.8f, 5), Palette.Gold);
    }
}

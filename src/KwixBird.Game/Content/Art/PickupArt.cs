/*
 * Paints the small pickup icons, listed in Recipes with a name, the shared size and a painter. The
 * painters lay down a silhouette, tint it with Shade, add hand-drawn details and finish with an
 * ink Outline. Outline comes after the tinting because ink counts as painted and Shade would
 * recolour it. Both cans share PaintCan, whose loud flag swaps the colours and adds a second
 * layer.
 */
using KwixBird.Platform;

namespace KwixBird.Game.Content;

/// <summary>The five power-up pickups (and the loud soda variant), 16x16 each.</summary>
internal static class PickupArt
{
    private const int Size = 16;

    public static IEnumerable<SpriteRecipe> Recipes() =>
    [
        new("pickup_zunk", Size, Size, PaintLeaf),
        new("pickup_doritos", Size, Size, PaintChip),
        new("pickup_illuminati", Size, Size, PaintPyramid),
        new("pickup_sanic", Size, Size, PaintFastFace),
        new("pickup_mtn", Size, Size, c => PaintCan(c, loud: false)),
        new("pickup_mtn_c", Size, Size, c => PaintCan(c, loud: true)),
    ];

    private static void PaintLeaf(PixelCanvas c)
    {
        (float Angle, float Length, float Width)[] fingers = [(0f, 11f, 3.6f), (-38f, 9.5f, 3.2f), (38f, 9.5f, 3.2f), (-76f, 7f, 2.6f), (76f, 7f, 2.6f), (-110f, 4.5f, 2f), (110f, 4.5f, 2f)];
        foreach ((float angle, float length, float width) in fingers)
        {
            c.Polygon(Shapes.Blade(8f, 12.5f, angle, length, width), Palette.Grass);
        }
        // The highlight covers the upper left of the blades already painted; the veins and stem
        // follow so that they keep their darker green.
        c.Shade((x, y) => x < 8 && y < 9 ? Palette.Lime : null);
        foreach ((float angle, float length, _) in fingers)
        {
            var tip = Shapes.Polar(8f, 12.5f, length * 0.7f, angle);
            c.Line(8f, 12.5f, tip.X, tip.Y, Palette.Forest);
        }
        c.Rect(7, 12, 2, 3, Palette.Forest);
        c.Outline(Palette.Ink);
    }

    private static void PaintChip(PixelCanvas c)
    {
        c.Polygon(Shapes.Triangle(2.5f, 2f, 14.5f, 7.5f, 4f, 14.5f), Palette.Orange);
        // The first match wins, so the lit left edge stays gold even where x + y is above 17.
        c.Shade((x, y) => x + y < 10 || x < 4 ? Palette.Gold : (x + y > 17 ? Palette.Vermilion : null));
        c.Shade((x, y) => PixelHash.Unit(x, y, 7) < 0.18f ? Palette.Red : null);
        // A different last argument gives this pass its own pattern; where both hit, lemon
        // replaces the red speck.
        c.Shade((x, y) => PixelHash.Unit(x, y, 8) < 0.08f ? Palette.Lemon : null);
        c.Outline(Palette.Ink);
    }

    private static void PaintPyramid(PixelCanvas c)
    {
        c.Polygon(Shapes.Triangle(8f, 0.8f, 15.2f, 14.5f, 0.8f, 14.5f), Palette.Gold);
        c.Shade((x, y) => x >= 8 ? Palette.Orange : null);
        // The courses fall on rows 5, 8 and 11. Row 14 also matches, but the triangle paints
        // nothing there, as its base lies exactly on that row's pixel centres.
        c.Shade((x, y) => y % 3 == 2 && y > 3 ? (x >= 8 ? Palette.Rust : Palette.Orange) : null);
        c.Shade((x, y) => x == 7 && y < 4 ? Palette.Lemon : null);
        c.Stamp(4, 6, ".kkkkkkk.", "kWWWkWWWk", ".kkkkkkk.");
        // Overwrites the middle of the eye: the iris lands at x = 8 with ink on both sides.
        c.Stamp(7, 7, "kAk");
        c.Outline(Palette.Ink);
    }

    private static void PaintFastFace(PixelCanvas c)
    {
        foreach (float angle in new[] { -60f, -100f, -135f })
        {
            c.Polygon(Shapes.Blade(8f, 8.5f, angle, 8f, 5f), Palette.Cobalt);
        }
        // Drawn after the blades, so the face hides their roots. The Shade below tests only
        // opacity and position, so it can lighten blades as well as face.
        c.Disc(9f, 8.5f, 5.8f, Palette.Azure);
        c.Shade((x, y) => x + y < 13 ? Palette.Sky : null);
        c.Ellipse(11f, 11.5f, 3.2f, 2f, Palette.Ice);
        c.Stamp(8, 4, ".kk.kk", "kWWkWW", "kWkkWk", "kWkkWk", ".kk.kk");
        c.Stamp(8, 10, "k....k", ".kWWk.", "..kk..");
        c.Outline(Palette.Ink);
    }

    private static void PaintCan(PixelCanvas c, bool loud)
    {
        Color32[] body = loud ? [Palette.Magenta, Palette.Neon, Palette.Neon, Palette.Lemon] : [Palette.Forest, Palette.Lime, Palette.Neon, Palette.Neon];
        c.Rect(4, 2, 8, 12, body[1]);
        // Columns give the can its roundness: 4 takes entry 1, 5 and 6 the highlight 3, 7 to 9
        // entry 2, and 10 and 11 the shadow 0.
        c.Paint((x, y) => x >= 4 && x < 12 && y >= 2 && y < 14 ? body[x switch { 4 => 1, 5 or 6 => 3, 10 or 11 => 0, _ => 2 }] : null);
        c.Paint((x, y) =>
        {
            // The zigzag's left column swings between 6 and 8, so the stripe stays on the can. At
            // y = 6, 1.5 * sin(7.2) is about 1.19, which rounds to 1 and paints columns 8 and 9.
            int zig = 7 + (int)MathF.Round(1.5f * MathF.Sin(y * 1.2f));
            return y is >= 3 and < 13 && x >= zig && x <= zig + 1 ? (loud ? Palette.Azure : Palette.Gold) : null;
        });
        c.Stamp(5, 0, "3444W3");
        c.Stamp(4, 1, "23444432");
        c.Stamp(4, 13, "23344332");
        c.Outline(Palette.Ink);
        // The badge and sparks go on after the first outline, so the second rings them too and
        // thickens the exposed parts of the can's line.
        if (loud)
        {
            c.RoundRect(2, 8, 13, 7, 2f, Palette.Red);
            c.Text(Glyphs.Small, "360", 3, 9, Palette.Lemon);
            c.Stamp(0, 1, ".W.", "WLW", ".W.");
            c.Stamp(13, 3, ".W.", "WLW", ".W.");
            c.Outline(Palette.Ink);
        }
    }
}

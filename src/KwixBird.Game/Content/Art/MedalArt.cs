/*
 * Paints six medals that share a ribbon and a disc and differ in colours and emblem. A medal's
 * place in the metals array is its rank, which sets both the sprite name and the branch Emblem
 * takes. Paint works from back to front, ribbon, disc, shading, emblem and outline, so each step
 * can cover the last.
 */
using KwixBird.Platform;

namespace KwixBird.Game.Content;

/// <summary>Six medals, lowest to highest: wood, bronze, silver, gold, diamond and the rainbow one. 24x30 each.</summary>
internal static class MedalArt
{
    private const int Width = 24;
    private const int Height = 30;
    private const float Cx = 12f, Cy = 18f;

    /// <summary>A medal's metal, darkest to brightest, and its ribbon's two colours.</summary>
    private sealed record Metal(Color32[] Shades, Color32 Ribbon, Color32 RibbonStripe);

    /// <summary>
    /// Order matters: moving an entry changes its sprite name and its emblem. Shades needs four
    /// colours, since indexes 0 to 3 are used.
    /// </summary>
    private static readonly Metal[] s_metals =
    [
        new([Palette.Umber, Palette.Rust, Palette.Caramel, Palette.Sand], Palette.Forest, Palette.Lime),
        new([Palette.Wine, Palette.Rust, Palette.Orange, Palette.Sand], Palette.Red, Palette.Vermilion),
        new([Palette.Slate, Palette.Stone, Palette.Mist, Palette.White], Palette.Cobalt, Palette.Sky),
        new([Palette.Rust, Palette.Orange, Palette.Gold, Palette.Lemon], Palette.Magenta, Palette.Pink),
        new([Palette.Cobalt, Palette.Azure, Palette.Sky, Palette.Ice], Palette.Violet, Palette.Lilac),
        new([Palette.Grape, Palette.Magenta, Palette.Gold, Palette.Lemon], Palette.Ink, Palette.Neon),
    ];

    public static IEnumerable<SpriteRecipe> Recipes() =>
        s_metals.Select((metal, i) => new SpriteRecipe($"medal_{i}", Width, Height, c => Paint(c, metal, i)));

    private static void Paint(PixelCanvas c, Metal metal, int rank)
    {
        c.Polygon([new(4, 0), new(10, 0), new(14, 10), new(8, 10)], metal.Ribbon);
        c.Polygon([new(20, 0), new(14, 0), new(10, 10), new(16, 10)], metal.Ribbon);
        c.Line(7, 0, 11, 9, metal.RibbonStripe);
        c.Line(17, 0, 13, 9, metal.RibbonStripe);
        // The ribbon ends at row 10 and the disc starts at about 7.5, so painting the disc second
        // hides the ribbon's ends.
        c.Disc(Cx, Cy, 10.5f, metal.Shades[1]);
        // Shifting the lighter disc half a pixel up and left leaves the dark rim thicker at the
        // lower right.
        c.Disc(Cx - 0.5f, Cy - 0.5f, 9.5f, metal.Shades[2]);
        c.Disc(Cx, Cy, 7.5f, metal.Shades[1]);
        c.Disc(Cx, Cy, 6.5f, metal.Shades[2]);
        c.Shade((x, y) => y == 8 || (x < 6 && y < 16) ? metal.Shades[3] : null);
        // Darkens the lower-right rim. Pixel (19, 24) qualifies: 19 + 24 = 43, and 49 + 36 = 85 is
        // over 72.
        c.Shade((x, y) => x + y > 36 && (x - Cx) * (x - Cx) + (y - Cy) * (y - Cy) > 72f ? metal.Shades[0] : null);
        Emblem(c, metal, rank);
        c.Outline(Palette.Ink);
    }

    private static void Emblem(PixelCanvas c, Metal metal, int rank)
    {
        switch (rank)
        {
            case 0:
                // Slanted lines inside the inner disc suggest wood grain, and the star then covers
                // their middle.
                c.Shade((x, y) => (x + y * 3) % 7 == 0 && (x - Cx) * (x - Cx) + (y - Cy) * (y - Cy) < 40f ? metal.Shades[1] : null);
                c.Polygon(Shapes.Star(Cx, Cy, 5f, 2.2f, 5), metal.Shades[3]);
                break;
            case 4:
                c.Polygon([new(8, 15), new(16, 15), new(18, 17), new(12, 24), new(6, 17)], Palette.White);
                c.Polygon([new(8, 15), new(12, 15), new(10, 17), new(6, 17)], Palette.Ice);
                c.Polygon([new(10, 17), new(14, 17), new(12, 24)], Palette.Sky);
                c.Line(6, 17, 18, 17, Palette.Azure);
                break;
            case 5:
                // The circle spans rows 12 to 24, so the colours run from 1/14 to 13/14 of the way
                // through the rainbow. With seven colours that gives indexes 0 to 6.
                c.Paint((x, y) => (x - Cx) * (x - Cx) + (y - Cy) * (y - Cy) < 42f ? Palette.Rainbow[Math.Clamp((y - 11) * Palette.Rainbow.Count / 14, 0, Palette.Rainbow.Count - 1)] : null);
                c.RoundRect(5, 15, 15, 7, 1f, Palette.Ink);
                c.Text(Glyphs.Small, "MLG", 6, 16, Palette.White);
                break;
            // Ranks 1 to 3 get a star within a star, and the inner one is darker for rank 3.
            default:
                c.Polygon(Shapes.Star(Cx, Cy + 0.5f, 5.5f, 2.4f, 5), metal.Shades[3]);
                c.Polygon(Shapes.Star(Cx + 0.5f, Cy + 1f, 3.5f, 1.5f, 5), metal.Shades[rank == 3 ? 1 : 2]);
                break;
        }
    }
}

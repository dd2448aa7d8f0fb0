/*
 * Paints the wheel, its arrow and the coin as three recipes. The wheel starts with a per-pixel
 * pass for rim and sectors, over which bulbs, stars and hub are drawn around the same centre.
 * Sector numbers index both colour tables, so these must keep eight entries in the same order.
 */
using KwixBird.Platform;

namespace KwixBird.Game.Content;

/// <summary>The prize wheel (eight sectors; sector centres at multiples of 45 degrees clockwise from the top), its arrow and the coin.</summary>
internal static class WheelArt
{
    private const int Size = 96;
    private const float Centre = Size / 2f;

    private static readonly Color32[] s_sectors = [Palette.Red, Palette.Gold, Palette.Azure, Palette.Lime, Palette.Magenta, Palette.Orange, Palette.Violet, Palette.Teal];
    private static readonly Color32[] s_sectorLight = [Palette.Vermilion, Palette.Lemon, Palette.Sky, Palette.Neon, Palette.Pink, Palette.Gold, Palette.Lilac, Palette.Ice];

    public static IEnumerable<SpriteRecipe> Recipes() =>
    [
        new("wheel", Size, Size, PaintWheel),
        new("wheel_arrow", 16, 44, PaintArrow),
        new("coin", 16, 16, PaintCoin),
    ];

    private static void PaintWheel(PixelCanvas c)
    {
        c.Paint((x, y) =>
        {
            float dx = x + 0.5f - Centre, dy = y + 0.5f - Centre;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            if (r > 47.5f) return null;
            if (r > 42f) return r > 46.5f || r < 43f ? Palette.Ink : Palette.Gold;
            // Adding half a sector, 22.5 degrees, puts sector centres rather than edges on
            // multiples of 45: straight up gives 22.5 and sector 0, straight right 112.5 and
            // sector 2. The extra 360 keeps the remainder from going negative.
            float degrees = (MathF.Atan2(dx, -dy) * 180f / MathF.PI + 360f + 22.5f) % 360f;
            int sector = (int)(degrees / 45f);
            float within = degrees - sector * 45f;
            // The angle shrinks as the radius grows, so the divider stays about one pixel wide:
            // 1.4 degrees at radius 42, 2.8 at radius 21.
            if (within < 1.4f * 42f / MathF.Max(r, 6f)) return Palette.Ink;
            return r > 33f ? s_sectorLight[sector] : s_sectors[sector];
        });
        for (int i = 0; i < 16; i++)
        {
            var bulb = Shapes.Polar(Centre, Centre, 44.7f, i * 22.5f);
            c.Disc(bulb.X, bulb.Y, 1.6f, i % 2 == 0 ? Palette.White : Palette.Lemon);
        }
        for (int i = 0; i < 8; i++)
        {
            var star = Shapes.Polar(Centre, Centre, 26f, i * 45f);
            c.Polygon(Shapes.Star(star.X, star.Y, 5f, 2f, 4, i * 45f), Palette.White);
        }
        c.Disc(Centre, Centre, 8f, Palette.Ink);
        c.Disc(Centre, Centre, 6.5f, Palette.Gold);
        c.Disc(Centre - 1f, Centre - 1f, 3.5f, Palette.Lemon);
    }

    private static void PaintArrow(PixelCanvas c)
    {
        // The needle points up from a hub in the middle of the picture, so it turns about its centre.
        c.Polygon(Shapes.Triangle(1.5f, 22f, 14.5f, 22f, 8f, 0.5f), Palette.Red);
        c.Disc(8f, 22f, 5.5f, Palette.Red);
        // Lightening the left side comes before the gold hub is drawn, so that the hub keeps its
        // own colours.
        c.Shade((x, y) => x < 7 && y <= 27 ? Palette.Vermilion : null);
        c.Disc(8f, 22f, 2.5f, Palette.Gold);
        c.Disc(7.5f, 21.5f, 1f, Palette.Lemon);
        c.Outline(Palette.Ink);
    }

    private static void PaintCoin(PixelCanvas c)
    {
        c.Disc(8f, 8f, 7.5f, Palette.Orange);
        c.Disc(7.5f, 7.5f, 6.5f, Palette.Gold);
        c.Ring(8f, 8f, 5.5f, 4.6f, Palette.Orange);
        // The darker letter lies one pixel right and down, which leaves a shadow once the light
        // one covers it.
        c.Text(Glyphs.Large, "K", 6, 5, Palette.Orange);
        c.Text(Glyphs.Large, "K", 5, 4, Palette.Lemon);
        c.Stamp(3, 3, "WW", "W.");
        c.Outline(Palette.Ink);
    }
}

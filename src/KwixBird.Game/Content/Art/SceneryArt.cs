/*
 * Paints the ground tile and the backgrounds, handing each painter to a SpriteRecipe that supplies
 * the canvas and calls it when the sprite is built. Painters work from back to front, since later
 * shapes cover earlier ones: sky gradient first, then sun and clouds, then hills or grid. Wave and
 * SeamWave give the heights of hills and soil layers, and the specks come from PixelHash, so a
 * repeated build yields the same pixels.
 */
using KwixBird.Platform;

namespace KwixBird.Game.Content;

/// <summary>The world behind the pipes: ground tile, the two skies, the shop's burning sky and the rotating rays.</summary>
internal static class SceneryArt
{
    private const int GroundWidth = 48;
    private const int GroundHeight = 45;
    private const int SkyWidth = 90;
    private const int SkyHeight = 160;

    public static IEnumerable<SpriteRecipe> Recipes() =>
    [
        new("ground", GroundWidth, GroundHeight, PaintGround) { Pivot = SpriteRecipe.TopCentre },
        new("sky_ordinary", SkyWidth, SkyHeight, PaintOrdinarySky),
        new("sky_copyright", SkyWidth, SkyHeight, PaintVaporSky),
        new("sky_rekt", SkyWidth, SkyHeight, PaintRektSky),
        new("rays", 128, 128, PaintRays) { PixelsPerUnit = 128f },
    ];

    private static float Wave(int x, int period, float phase = 0f) => MathF.Sin((x / (float)period + phase) * MathF.Tau);

    /// <summary>
    /// A wave symmetric about the tile's seam (between its last and first column), so both edge columns come out
    /// the same and the repeat shows no joint.
    /// </summary>
    private static float SeamWave(int x, int period) => MathF.Cos((x + 0.5f) / period * MathF.Tau);

    private static void PaintGround(PixelCanvas c)
    {
        c.Paint((x, y) =>
        {
            int blade = x % 8;
            int tuft = blade switch { 0 or 1 or 7 => 10, 2 or 6 => 9, _ => 8 };
            // Taking x modulo 47 gives column 47 the same specks as column 0, so they match across
            // the seam just as the layers do. The 8-pixel blades fit 48 six times and are
            // symmetric, so columns 0 and 47 both get a tuft of 10.
            bool speck = PixelHash.Unit(x % (GroundWidth - 1), y) < 0.09f;
            // Both periods divide the 48-pixel width. The upper boundary stays within rows 18 to
            // 22 and the lower within 31 to 35, so the layers cannot cross.
            int strata1 = 20 + (int)MathF.Round(2f * SeamWave(x, 48)), strata2 = 33 + (int)MathF.Round(1.6f * SeamWave(x, 16));
            // The arms are tried from top to bottom, so each needs only the row where it ends.
            // With a tuft of 10, rows 4 to 8 are grass, row 9 is Forest and row 10 Pine; with a
            // tuft of 8 the soil starts at row 9.
            return y switch
            {
                0 => Palette.Ink,
                1 => Palette.Neon,
                < 4 => blade is 3 or 4 ? Palette.Neon : Palette.Lime,
                _ when y < tuft - 1 => blade is 3 or 4 ? Palette.Lime : Palette.Grass,
                _ when y < tuft => Palette.Forest,
                _ when y == tuft => Palette.Pine,
                _ when y < strata1 => speck ? Palette.Caramel : Palette.Sand,
                _ when y == strata1 => Palette.Rust,
                _ when y < strata2 => speck ? Palette.Rust : Palette.Caramel,
                _ when y == strata2 => Palette.Umber,
                _ => speck ? Palette.Umber : Palette.Rust,
            };
        });
        Pebble(c, 6, 14, Palette.Cloud);
        Pebble(c, 29, 13, Palette.Mist);
        Pebble(c, 17, 26, Palette.Sand);
        Pebble(c, 38, 25, Palette.Sand);
        Pebble(c, 10, 38, Palette.Caramel);
        Pebble(c, 32, 40, Palette.Caramel);
    }

    private static void Pebble(PixelCanvas c, int x, int y, Color32 colour)
    {
        c.Rect(x + 1, y, 2, 1, Palette.Ink);
        c.Rect(x, y + 1, 4, 1, Palette.Ink);
        c.Rect(x + 1, y + 1, 2, 1, colour);
        c.Rect(x + 1, y + 2, 2, 1, Palette.Ink);
    }

    private static void PaintOrdinarySky(PixelCanvas c)
    {
        Color32[] ramp = [Palette.Azure, Palette.Sky, Palette.Ice, Palette.Cream];
        c.Paint((x, y) => Dither.Bands(ramp, y / 118f, x, y));
        c.Disc(68f, 26f, 11f, Palette.Lemon);
        c.Disc(68f, 26f, 8f, Palette.Cream);
        Cloud(c, 14, 30, 9);
        Cloud(c, 40, 58, 7);
        Cloud(c, 78, 76, 8);
        for (int x = -6; x < SkyWidth + 12; x += 14)
        {
            // Integer division cuts towards zero, so x = -6 and x = 8 both give 0 and sit at row
            // 106; from there the clouds alternate between 110 and 106.
            Cloud(c, x, 106 + (x / 14 % 2) * 4, 10);
        }
        c.Paint((x, y) =>
        {
            float far = 118f + 6f * Wave(x, 45, 0.1f) + 3f * Wave(x, 17);
            float near = 128f + 5f * Wave(x, 30, 0.6f) + 2f * Wave(x, 11, 0.2f);
            // The near hills are tested first because they stand in front: where both ranges cover
            // a pixel, the far one must not show.
            if (y >= near) return y == (int)near ? Palette.Lime : (y - near < 4f ? Palette.Grass : Palette.Forest);
            if (y >= far) return y == (int)far ? Palette.Teal : Dither.Ramp([Palette.Teal, Palette.Forest], (y - far) / 14f, x, y);
            return null;
        });
    }

    private static void Cloud(PixelCanvas c, int x, int y, int size)
    {
        // A canvas of its own keeps the shaded underside from tinting the sky behind. For size 10
        // it is 32 by 22, and the shading starts at row 15.
        var puff = new PixelCanvas(size * 3 + 2, size * 2 + 2);
        puff.Disc(size * 0.9f, size * 1.2f, size * 0.7f, Palette.White);
        puff.Disc(size * 1.6f, size * 0.9f, size * 0.85f, Palette.White);
        puff.Disc(size * 2.3f, size * 1.25f, size * 0.65f, Palette.White);
        puff.Rect(size / 2, (int)(size * 1.3f), size * 2, (int)(size * 0.6f), Palette.White);
        puff.Shade((px, py) => py > size * 1.45f ? Palette.Cloud : null);
        c.Draw(puff, x, y);
    }

    private static void PaintVaporSky(PixelCanvas c)
    {
        const int horizon = 104;
        Color32[] ramp = [Palette.Night, Palette.Grape, Palette.Violet, Palette.Magenta, Palette.Pink];
        c.Paint((x, y) => y < horizon ? Dither.Bands(ramp, y / (float)horizon, x, y) : Palette.Night);
        foreach ((int sx, int sy) in new[] { (8, 9), (27, 20), (51, 6), (70, 15), (84, 30), (15, 41), (62, 38), (38, 28), (79, 52), (5, 60) })
        {
            c.Stamp(sx - 1, sy - 1, ".b.", "bWb", ".b.");
        }
        PaintStripedSun(c, 45, 80, 25, horizon);
        c.Polygon([new(0, horizon), new(14, 88), new(26, 96), new(36, horizon)], Palette.Grape);
        c.Polygon([new(56, horizon), new(70, 84), new(80, 93), new(90, 86), new(90, horizon)], Palette.Grape);
        c.Line(14, 88, 26, 96, Palette.Lilac);
        c.Line(56, horizon - 1, 70, 84, Palette.Lilac);
        c.Line(70, 84, 80, 93, Palette.Lilac);
        PaintGrid(c, 45f, horizon);
    }

    /// <summary>The sky the shop sells: a blood-red dusk under a sun far too big, over scorched hills.</summary>
    private static void PaintRektSky(PixelCanvas c)
    {
        Color32[] ramp = [Palette.Wine, Palette.Red, Palette.Vermilion, Palette.Orange, Palette.Gold];
        c.Paint((x, y) => Dither.Bands(ramp, y / 120f, x, y));
        c.Disc(45f, 78f, 38f, Palette.Orange);
        c.Disc(45f, 78f, 34f, Palette.Gold);
        c.Disc(45f, 78f, 28f, Palette.Lemon);
        c.Disc(38f, 70f, 9f, Palette.Cream);
        for (int i = 0; i < 12; i++)
        {
            var tip = Shapes.Polar(45f, 78f, 44f, i * 30f);
            c.Disc(tip.X, tip.Y, 1.5f, Palette.Lemon);
        }
        c.Paint((x, y) =>
        {
            float hills = 122f + 6f * Wave(x, 40, 0.3f) + 2f * Wave(x, 13);
            if (y < hills) return null;
            return y == (int)hills ? Palette.Orange : Dither.Ramp([Palette.Rust, Palette.Umber], (y - hills) / 30f, x, y);
        });
    }

    private static void PaintStripedSun(PixelCanvas c, int cx, int cy, int r, int horizon)
    {
        Color32[] ramp = [Palette.Lemon, Palette.Gold, Palette.Orange, Palette.Pink, Palette.Magenta];
        for (int y = cy - r; y < Math.Min(cy + r, horizon); y++)
        {
            int below = y - (cy - r / 4);
            // Slits widen downwards: 1 row in 5 for the first 8 rows, then 2, 3 and 4. The test
            // for below >= 0 is needed because the remainder of a negative number is zero or
            // negative, which could pass the comparison and cut rows out of the upper part.
            bool slit = below >= 0 && below % 5 < 1 + below / 8;
            if (slit) continue;
            for (int x = cx - r; x <= cx + r; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                if (dx * dx + dy * dy <= r * r) c[x, y] = Dither.Ramp(ramp, (y - (cy - r)) / (2f * r), x, y);
            }
        }
    }

    private static void PaintGrid(PixelCanvas c, float vanishX, int horizon)
    {
        c.Rect(0, horizon, SkyWidth, 1, Palette.Pink);
        // Growing the depth by 45 percent a step spreads the lines as they come nearer: the first
        // offsets below the horizon are 1, 2, 3, 4, 5, 8, 11 and 16.
        for (float depth = 1f; depth < 60f; depth *= 1.45f)
        {
            int y = horizon + (int)MathF.Round(depth * 1.2f);
            c.Rect(0, y, SkyWidth, 1, Palette.Magenta);
        }
        for (int i = -9; i <= 9; i++)
        {
            c.Line(vanishX + i * 3, horizon, vanishX + i * 26, SkyHeight, Palette.Magenta);
        }
    }

    private static void PaintRays(PixelCanvas c)
    {
        const int rays = 16;
        c.Paint((x, y) =>
        {
            float angle = MathF.Atan2(y + 0.5f - 64f, x + 0.5f - 64f);
            // Shifting the angle to 0..1 and scaling by 32 gives 32 slices, alternately bright and
            // faint. A pixel just right of the centre has an angle near 0 and lands near slice 16;
            // the even count keeps the alternation intact where the circle closes.
            int sector = (int)MathF.Floor((angle / MathF.Tau + 0.5f) * rays * 2f);
            float distance = MathF.Sqrt((x + 0.5f - 64f) * (x + 0.5f - 64f) + (y + 0.5f - 64f) * (y + 0.5f - 64f));
            byte strong = distance < 10f ? (byte)255 : (byte)230;
            return sector % 2 == 0 ? Palette.White.WithAlpha(strong) : Palette.White.WithAlpha(distance < 10f ? (byte)255 : (byte)70);
        });
    }
}

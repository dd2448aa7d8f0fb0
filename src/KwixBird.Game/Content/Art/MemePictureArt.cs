/*
 * Paints eight 64x64 pictures, each by its own method except the dog, which FaceArt draws. Recipes
 * turns the list of painters into numbered sprites. Most painters lay shapes from back to front
 * and outline the result in ink. Captions and the frog's cap are made on small canvases of their
 * own, so that shading, clearing or outlining them leaves the picture below untouched.
 */
using KwixBird.Platform;

namespace KwixBird.Game.Content;

/// <summary>The eight pictures flashed when a point is scored, 64x64 each.</summary>
internal static class MemePictureArt
{
    private const int Size = 64;
    private const float Mid = Size / 2f;

    public static IEnumerable<SpriteRecipe> Recipes()
    {
        // The position in this list becomes the sprite's number, so reordering it changes which
        // picture a name gives.
        Action<PixelCanvas>[] painters =
        [
            PaintCoolFace,
            c => FaceArt.PaintDog(c, new FaceArt.Dog(Palette.Orange, Palette.Rust, Palette.Gold, Palette.Cream, Derp: false, Tongue: false)),
            PaintFrog,
            PaintGlowingEye,
            PaintSpinArrow,
            PaintExplosion,
            PaintStarburst,
            PaintTrophy,
        ];
        return painters.Select((paint, i) => new SpriteRecipe($"pic_{i}", Size, Size, paint));
    }

    private static void PaintCoolFace(PixelCanvas c)
    {
        c.Disc(Mid, Mid, 28f, Palette.Gold);
        c.Shade((x, y) => (x - 22) * (x - 22) + (y - 20) * (y - 20) < 90 ? Palette.Lemon : null);
        // Shades the lower-right edge: outside radius 22 and past the diagonal x + y = 70, where
        // the centre is at 64.
        c.Shade((x, y) => (x - Mid) * (x - Mid) + (y - Mid) * (y - Mid) > 22 * 22 && x + y > 70 ? Palette.Orange : null);
        FaceArt.Shades(c, 10, 20, 44);
        c.Line(22, 44, 36, 46, Palette.Ink, 2);
        c.Line(36, 46, 44, 40, Palette.Ink, 2);
        c.Outline(Palette.Ink);
    }

    private static void PaintFrog(PixelCanvas c)
    {
        c.Ellipse(Mid, 40f, 28f, 20f, Palette.Lime);
        c.Disc(20f, 22f, 10f, Palette.Lime);
        c.Disc(44f, 22f, 10f, Palette.Lime);
        c.Shade((x, y) => y > 50 ? Palette.Grass : (x < 14 && y < 36 ? Palette.Neon : null));
        FaceArt.Eye(c, 20f, 21f, 6.5f, 1);
        FaceArt.Eye(c, 44f, 21f, 6.5f, 1);
        c.Ellipse(Mid, 44f, 19f, 8f, Palette.Ink);
        // The mouth is what this lime ellipse leaves of the ink one. Both start at row 36, but the
        // ink reaches 52 and the lime 48, so a crescent remains at the bottom.
        c.Ellipse(Mid, 42f, 19f, 6f, Palette.Lime);
        c.Ellipse(Mid + 6f, 49f, 6f, 3f, Palette.Pink);
        c.Ellipse(10f, 40f, 4f, 2.5f, Palette.Pink);
        c.Ellipse(54f, 40f, 4f, 2.5f, Palette.Pink);
        var cap = new PixelCanvas(Size, 16);
        cap.Ellipse(Mid, 14f, 15f, 11f, Palette.Red);
        // Cuts the ellipse to a dome above row 12. On the main canvas this would erase a strip of
        // the frog.
        cap.Rect(0, 12, Size, 4, Palette.Clear);
        cap.Rect(14, 9, 36, 3, Palette.Wine);
        cap.Text(Glyphs.Small, "MLG", 27, 3, Palette.White);
        c.Draw(cap, 0, 1);
        c.Outline(Palette.Ink);
    }

    private static void PaintGlowingEye(PixelCanvas c)
    {
        c.Paint((x, y) =>
        {
            float dx = x + 0.5f - Mid, dy = y + 0.5f - Mid;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            // Splits the circle into 24 rays of 15 degrees. Even rays are Lemon to radius 24 and
            // Gold to 31, while odd ones are translucent Orange and end at 20, so at radius 22
            // there are gaps between rays.
            int ray = (int)MathF.Floor((MathF.Atan2(dy, dx) / MathF.Tau + 0.5f) * 24f);
            if (r > 31f) return null;
            if (r < 24f && ray % 2 == 0) return Palette.Lemon;
            return ray % 2 == 0 ? Palette.Gold : (r < 20f ? Palette.Orange.WithAlpha(200) : null);
        });
        c.Polygon([new(6, 32), new(20, 21), new(32, 18), new(44, 21), new(58, 32), new(44, 43), new(32, 46), new(20, 43)], Palette.Ink);
        // Slightly smaller than the ink shape beneath, which stays visible as the eyelids.
        c.Polygon([new(9, 32), new(21, 23), new(32, 20.5f), new(43, 23), new(55, 32), new(43, 41), new(32, 43.5f), new(21, 41)], Palette.White);
        c.Disc(Mid, Mid, 10f, Palette.Teal);
        c.Disc(Mid, Mid, 8f, Palette.Sky);
        c.Disc(Mid, Mid, 4.5f, Palette.Ink);
        c.Disc(Mid - 3f, Mid - 3f, 2f, Palette.White);
        foreach (float x in new[] { 20f, 27f, 34f, 41f })
        {
            c.Line(x + 1, 20f, x - 1, 14f, Palette.Ink);
        }
    }

    private static void PaintSpinArrow(PixelCanvas c)
    {
        c.Paint((x, y) =>
        {
            float dx = x + 0.5f - Mid, dy = y + 0.5f - Mid;
            // Degrees run clockwise from the top. The ring stops at 320, and the arrowhead sits
            // near the top by the opening.
            float r = MathF.Sqrt(dx * dx + dy * dy), degrees = (MathF.Atan2(dx, -dy) * 180f / MathF.PI + 360f) % 360f;
            if (r < 20f || r > 28f || degrees > 320f) return null;
            return r > 26f ? Palette.Cobalt : (r < 22f ? Palette.Sky : Palette.Azure);
        });
        c.Polygon(Shapes.Triangle(22f, 2f, 40f, 12f, 23f, 22f), Palette.Azure);
        c.Outline(Palette.Ink);
        var label = new PixelCanvas(Size, 20);
        label.TextCentred(Glyphs.Large, "360", 31, 3, Palette.Gold, 2);
        label.Shade((x, y) => y > 10 ? Palette.Orange : null);
        label.Outline(Palette.Ink);
        // The degree sign is added after the label's outline and so has no ink rim.
        label.Ring(52f, 4.5f, 2.5f, 1f, Palette.Gold);
        c.Draw(label, 0, 22);
    }

    private static void PaintExplosion(PixelCanvas c)
    {
        foreach ((float x, float y, float r) in new[] { (14f, 50f, 10f), (50f, 50f, 11f), (32f, 54f, 9f), (10f, 30f, 7f), (54f, 28f, 8f) })
        {
            c.Disc(x, y, r, Palette.Stone);
            c.Disc(x - 2f, y - 2f, r - 3f, Palette.Mist);
        }
        Color32[] layers = [Palette.Red, Palette.Vermilion, Palette.Orange, Palette.Gold, Palette.Lemon, Palette.White];
        for (int i = 0; i < layers.Length; i++)
        {
            // Radii fall from 30 to 7 in steps of 4.6. The largest layer must come first or it
            // would hide the brighter ones.
            float outer = 30f - i * 4.6f;
            var points = Shapes.Star(Mid, Mid + 2f, outer, outer * 0.6f, 12, i * 7f);
            for (int p = 0; p < points.Length; p += 2)
            {
                // Moves every second point along its line from the centre, by 0.8 plus 0.35 times
                // a hash of point and layer, to make the flames uneven.
                points[p] = Lerp(new(Mid, Mid + 2f), points[p], 0.8f + 0.35f * PixelHash.Unit(p, i, 11));
            }
            c.Polygon(points, layers[i]);
        }
        foreach ((int x, int y) in new[] { (4, 8), (58, 6), (60, 40), (2, 44), (30, 1) })
        {
            c.Stamp(x, y, "oy", "ry");
        }
        c.Outline(Palette.Ink);
    }

    /// <summary>
    /// The factor isn't clamped, so above 1 it overshoots b: from 32 to 62 at 1.1 gives 65. The
    /// explosion needs this to push points outwards.
    /// </summary>
    private static System.Numerics.Vector2 Lerp(System.Numerics.Vector2 a, System.Numerics.Vector2 b, float t) => a + (b - a) * t;

    private static void PaintStarburst(PixelCanvas c)
    {
        c.Polygon(Shapes.Star(Mid, Mid, 31f, 22f, 16), Palette.Magenta);
        // Sixteen points are 22.5 degrees apart, so turning this star by half of that puts its
        // points between those of the other two.
        c.Polygon(Shapes.Star(Mid, Mid, 26f, 19f, 16, 11.25f), Palette.Pink);
        c.Polygon(Shapes.Star(Mid, Mid, 20f, 15f, 16), Palette.Lemon);
        c.Outline(Palette.Ink);
        var label = new PixelCanvas(Size, 20);
        label.TextCentred(Glyphs.Large, "WOW!", 32, 2, Palette.White, 2);
        label.Outline(Palette.Ink);
        var shadow = new PixelCanvas(Size, 20);
        // Copied after the label is outlined, so the shadow includes the rim. It is drawn first, 1
        // pixel right and 2 down.
        shadow.Paint((x, y) => label.IsOpaque(x, y) ? Palette.Wine : null);
        c.Draw(shadow, 1, 25);
        c.Draw(label, 0, 23);
    }

    private static void PaintTrophy(PixelCanvas c)
    {
        // The handles are full rings, and the cup painted next hides everything from column 14 to
        // 49.
        c.Ring(13f, 22f, 9f, 5f, Palette.Gold);
        c.Ring(51f, 22f, 9f, 5f, Palette.Orange);
        c.Rect(14, 6, 36, 18, Palette.Gold);
        c.Ellipse(Mid, 24f, 18f, 17f, Palette.Gold);
        c.Rect(28, 38, 8, 10, Palette.Orange);
        c.Rect(20, 46, 24, 4, Palette.Gold);
        c.Rect(16, 50, 32, 10, Palette.Rust);
        c.Rect(22, 53, 20, 4, Palette.Gold);
        // Shades the right of the cup. The row limit and the Gold test spare the base, its plate
        // and the parts that are another colour.
        c.Shade((x, y) => x > 38 && y < 44 && c[x, y] == Palette.Gold ? Palette.Orange : null);
        c.Shade((x, y) => x is >= 18 and < 22 && y is > 8 and < 30 ? Palette.Lemon : null);
        // The lip follows the shading so that it stays bright across its full width.
        c.Rect(14, 6, 36, 2, Palette.Lemon);
        c.Polygon(Shapes.Star(Mid, 21f, 8f, 3.5f, 5), Palette.Lemon);
        c.Polygon(Shapes.Star(Mid + 1f, 22f, 5f, 2f, 5), Palette.Orange);
        c.Outline(Palette.Ink);
        c.Stamp(48, 4, "..W..", ".WLW.", "WLLLW", ".WLW.", "..W..");
    }
}

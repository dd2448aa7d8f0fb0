/*
 * Paints the big pictures from shapes and formulas; Recipes pairs a name and a size with the
 * painter that fills a canvas. Apart from the flare, which is computed pixel by pixel, the
 * painters here work from back to front: flat shapes first, then Shade, which tints only painted
 * pixels, then Outline, which inks only transparent ones. The order of calls therefore decides the
 * result. A part that needs its own ink line over another part is painted on a scratch canvas,
 * outlined there and drawn on top. Coordinates are literal pixels that suit the sizes in Recipes,
 * so change both together.
 */
using System.Numerics;
using KwixBird.Platform;

namespace KwixBird.Game.Content;

/// <summary>The big pictures laid over the screen during power-ups.</summary>
internal static class OverlayArt
{
    public static IEnumerable<SpriteRecipe> Recipes() =>
    [
        new("overlay_items", 96, 64, PaintGear),
        new("overlay_zonko", 64, 64, c => FaceArt.PaintDog(c, new FaceArt.Dog(Palette.Sand, Palette.Caramel, Palette.Cream, Palette.Cream, Derp: true, Tongue: true))),
        new("overlay_airhorn", 64, 48, PaintAirhorn),
        new("overlay_wow", 96, 40, PaintWow),
        new("overlay_fucker", 64, 64, PaintRageFace),
        new("overlay_doritos", 48, 64, PaintChipsBag),
        new("overlay_flare", 128, 128, PaintFlare),
    ];

    private static void PaintGear(PixelCanvas c)
    {
        var cap = new PixelCanvas(96, 30);
        cap.Ellipse(40f, 24f, 22f, 19f, Palette.Red);
        // Writing Clear erases: the ellipse reaches below row 24, and wiping rows 24 to 29 leaves
        // a dome with a flat base for the brim and band.
        cap.Rect(0, 24, 96, 6, Palette.Clear);
        cap.Shade((x, y) => x < 30 && y < 14 ? Palette.Vermilion : (x > 52 ? Palette.Wine : null));
        cap.Polygon([new(50, 20), new(86, 22), new(88, 26), new(50, 26)], Palette.Red);
        cap.Polygon([new(50, 24), new(88, 24), new(88, 26), new(50, 26)], Palette.Wine);
        cap.Rect(18, 22, 34, 4, Palette.Wine);
        cap.Disc(40f, 5.5f, 2f, Palette.Wine);
        cap.Text(Glyphs.Large, "$", 36, 11, Palette.Gold);
        cap.Outline(Palette.Ink);
        c.Draw(cap, 0, 0);
        FaceArt.Shades(c, 18, 30, 60);
        // The chain gets its own canvas because Outline inks only transparent pixels and would
        // draw no line where the chain crosses parts already on c.
        var chain = new PixelCanvas(96, 34);
        for (int i = 0; i <= 24; i++)
        {
            float t = i / 24f;
            // Half a sine wave makes the chain sag: y is 2 at both ends and 22 at i = 12, where x
            // is 48, just above the medallion's centre.
            float x = 16f + 64f * t, y = 2f + 20f * MathF.Sin(t * MathF.PI);
            chain.Ellipse(x, y, 2.2f, 1.8f, i % 2 == 0 ? Palette.Gold : Palette.Orange);
        }
        chain.Disc(48f, 26f, 7f, Palette.Gold);
        chain.Disc(47f, 25f, 5f, Palette.Lemon);
        chain.Text(Glyphs.Large, "$", 46, 22, Palette.Orange);
        chain.Outline(Palette.Ink);
        c.Draw(chain, 0, 30);
    }

    private static void PaintAirhorn(PixelCanvas c)
    {
        c.Polygon([new(24, 18), new(50, 6), new(56, 1), new(63, 22), new(56, 22), new(28, 26)], Palette.Gold);
        // The colour test confines the shadow to the horn, and the slanted limit follows its
        // flare: at x = 44 the limit is 16, so gold from row 17 down turns orange.
        c.Shade((x, y) => c[x, y] == Palette.Gold && y > 23 - (x - 24) * 0.35f ? Palette.Orange : null);
        c.Shade((x, y) => c[x, y] == Palette.Gold && y < 10 + (24 - x) * 0.3f + 4 ? Palette.Lemon : null);
        c.Ellipse(59f, 11.5f, 3.5f, 10.5f, Palette.Rust);
        c.Ellipse(59.5f, 11.5f, 2f, 8f, Palette.Umber);
        c.Rect(18, 16, 10, 8, Palette.Mist);
        c.Rect(18, 16, 10, 2, Palette.White);
        c.RoundRect(4, 20, 20, 27, 4f, Palette.Red);
        // Tinting comes before the label, whose red lettering would otherwise match the same
        // colour test.
        c.Shade((x, y) => c[x, y] != Palette.Red ? null : x < 8 && y < 44 ? Palette.Vermilion : (x > 19 ? Palette.Wine : null));
        c.Rect(4, 28, 20, 8, Palette.White);
        c.Rect(4, 34, 20, 2, Palette.Cloud);
        c.Text(Glyphs.Small, "!!!", 8, 29, Palette.Red);
        c.Rect(9, 17, 10, 4, Palette.Stone);
        c.Rect(11, 14, 6, 3, Palette.Slate);
        c.Outline(Palette.Ink);
        // These marks carry their own ink on the left side only; stamping them after Outline keeps
        // them from being ringed.
        foreach ((int x, int y) in new[] { (44, 30), (50, 35), (56, 30) })
        {
            c.Stamp(x, y, "kW..", ".kW.", "..kW");
        }
    }

    private static void PaintWow(PixelCanvas c)
    {
        var letters = new PixelCanvas(c.Width, c.Height);
        W(letters, 2f, 3f);
        letters.Ring(48f, 19f, 13f, 7f, Palette.Lemon);
        W(letters, 64f, 5f);
        letters.Shade((x, y) => y > 24 ? Palette.Orange : (y > 15 ? Palette.Gold : null));
        // Whitens the top edge of the letters. Paint writes as it scans, but this test reads only
        // opacity, which recolouring leaves unchanged, so the white can't spread downwards.
        letters.Shade((x, y) => !letters.IsOpaque(x, y - 1) ? Palette.White : null);
        // The silhouette has to be taken before the letters are outlined, or their ink would count
        // as part of the shape and fatten it.
        var extrusion = new PixelCanvas(c.Width, c.Height);
        extrusion.Paint((x, y) => letters.IsOpaque(x, y) ? Palette.Magenta : null);
        extrusion.Outline(Palette.Magenta);
        c.Draw(extrusion, 2, 3);
        // Turns the copy just drawn at (2, 3) into a dark shadow. The second copy at (1, 1) comes
        // afterwards and so stays magenta.
        c.Shade((x, y) => Palette.Wine);
        c.Draw(extrusion, 1, 1);
        letters.Outline(Palette.Ink);
        c.Draw(letters, 0, 0);
        c.Outline(Palette.Ink);
    }

    private static void W(PixelCanvas c, float x, float y)
    {
        // Five points give four strokes. The pen of 5 reaches two pixels past each point, so the
        // letter starts at row y - 2 and needs that room above it.
        Vector2[] stroke = [new(x + 2, y), new(x + 8, y + 28), new(x + 15, y + 10), new(x + 22, y + 28), new(x + 28, y)];
        for (int i = 0; i + 1 < stroke.Length; i++)
        {
            c.Line(stroke[i].X, stroke[i].Y, stroke[i + 1].X, stroke[i + 1].Y, Palette.Lemon, 5);
        }
    }

    private static void PaintRageFace(PixelCanvas c)
    {
        c.Ellipse(32f, 36f, 25f, 24f, Palette.Red);
        c.Shade((x, y) => x < 24 && y < 26 ? Palette.Vermilion : (y > 50 ? Palette.Wine : null));
        c.Line(12, 20, 28, 28, Palette.Ink, 4);
        c.Line(52, 20, 36, 28, Palette.Ink, 4);
        FaceArt.Eye(c, 22f, 32f, 4f, 1);
        FaceArt.Eye(c, 42f, 32f, 4f, -1);
        c.RoundRect(14, 40, 36, 14, 4f, Palette.Ink);
        c.RoundRect(16, 42, 32, 10, 3f, Palette.White);
        c.Rect(16, 46, 32, 1, Palette.Mist);
        // Seven lines, at x = 20 to 44, split the mouth into eight teeth.
        for (int x = 20; x < 48; x += 4) c.Rect(x, 42, 1, 10, Palette.Mist);
        c.Outline(Palette.Ink);
        c.Stamp(46, 6, ".ww..ww.", "wrw..wrw", ".ww..ww.", "........", ".ww..ww.", "wrw..wrw", ".ww..ww.");
        foreach ((float x, float y, float r) in new[] { (6f, 14f, 4f), (10f, 8f, 3f), (58f, 26f, 3.5f) })
        {
            c.Disc(x, y, r, Palette.White);
            c.Disc(x + 1f, y + 1f, r - 1.5f, Palette.Cloud);
        }
        // The first ink line is itself painted, so this pass rings it again: the head's line
        // becomes two pixels thick where it borders transparency, while the puffs get a single
        // one.
        c.Outline(Palette.Ink);
    }

    private static void PaintChipsBag(PixelCanvas c)
    {
        c.Polygon([new(4, 6), new(44, 6), new(46, 32), new(44, 58), new(4, 58), new(2, 32)], Palette.Red);
        c.Shade((x, y) => x < 9 ? Palette.Vermilion : (x > 38 ? Palette.Wine : null));
        c.Polygon([new(2, 40), new(46, 26), new(46, 34), new(2, 48)], Palette.Gold);
        c.Polygon(Shapes.Triangle(12f, 22f, 38f, 30f, 18f, 50f), Palette.Orange);
        // Specks go first: once red, they no longer match the orange test of the highlight below
        // and stay visible in it.
        c.Shade((x, y) => c[x, y] == Palette.Orange && PixelHash.Unit(x, y, 3) < 0.15f ? Palette.Red : null);
        c.Shade((x, y) => c[x, y] == Palette.Orange && x + y < 38 ? Palette.Gold : null);
        for (int x = 4; x < 44; x++)
        {
            // Pairs of columns alternate between five and four pixels, which notches the outer
            // edges. The top strips end at row 5 and the bottom ones start at row 58, so both meet
            // the bag, and rows 0 and 63 stay free for the outline.
            int teeth = x % 4 < 2 ? 0 : 1;
            c.Rect(x, 1 + teeth, 1, 5 - teeth, x % 4 < 2 ? Palette.Mist : Palette.Cloud);
            c.Rect(x, 58, 1, 5 - teeth, x % 4 < 2 ? Palette.Mist : Palette.Cloud);
        }
        // Outlined on its own canvas, since on the opaque bag Outline would find no transparent
        // pixels around the letters.
        var word = new PixelCanvas(c.Width, 12);
        word.TextCentred(Glyphs.Large, "CHIPS", 24, 2, Palette.White);
        word.Outline(Palette.Ink);
        c.Draw(word, 0, 7);
        c.Outline(Palette.Ink);
    }

    private static void PaintFlare(PixelCanvas c)
    {
        const float centre = 64f;
        c.Paint((x, y) =>
        {
            float dx = x + 0.5f - centre, dy = y + 0.5f - centre;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float angle = MathF.Atan2(dy, dx);
            // The high power leaves light only near the axes, where the cosine of the doubled
            // angle is close to 1 or -1, giving four thin rays that fade out at r = 64. The sine
            // below does the same for shorter, fainter diagonals.
            float streak = MathF.Pow(MathF.Abs(MathF.Cos(angle * 2f)), 40f) * MathF.Max(0f, 1f - r / 64f);
            float diagonal = MathF.Pow(MathF.Abs(MathF.Sin(angle * 2f)), 80f) * MathF.Max(0f, 1f - r / 40f) * 0.7f;
            float glow = MathF.Max(0f, 1f - r / 26f);
            // A faint ring, brightest at r = 44 and gone three pixels to either side.
            float halo = MathF.Max(0f, 1f - MathF.Abs(r - 44f) / 3f) * 0.3f;
            float light = MathF.Min(1f, glow * glow * 1.4f + streak + diagonal);
            Color32 colour = r < 7f ? Palette.White : r < 13f ? Palette.Cream : halo > light ? Palette.Pink : Palette.Lemon;
            float alpha = MathF.Max(light, halo);
            // Quantise rounds up to a step: halfway between rays at r = 44 only the halo's 0.3
            // counts, 0.3 * 16 = 4.8 becomes 5, and the alpha is 5 * 16 - 1 = 79. Full light gives
            // 255.
            return alpha < 0.06f ? null : colour.WithAlpha(Quantise(alpha));
        });
        foreach ((float along, float radius, Color32 colour) in new[] { (-30f, 6f, Palette.Sky), (24f, 4f, Palette.Lilac), (40f, 8f, Palette.Ice), (52f, 3f, Palette.Lemon) })
        {
            // Equal x and y offsets place the ghosts on one diagonal, from (34, 34) to (116, 116).
            // Polygon replaces pixels instead of blending, so alpha 96 overrides the flare
            // beneath.
            c.Polygon(Shapes.Star(centre + along, centre + along, radius, radius * 0.87f, 3, 30f), colour.WithAlpha(96));
        }
    }

    /// <summary>Alpha in steps of a sixteenth, so translucency keeps a pixel-art banding.</summary>
    private static byte Quantise(float alpha) => (byte)(Math.Clamp((int)MathF.Ceiling(alpha * 16f), 1, 16) * 16 - 1);
}

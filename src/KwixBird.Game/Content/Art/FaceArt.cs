/*
 * Draws face parts that picture painters can place on their own canvas: a whole dog's head, a
 * single eye and a pair of pixel sunglasses. The dog is laid out in fractions of the canvas width
 * and calls Eye twice, while Eye and Shades work from the position and size they are given. All of
 * them paint straight onto the canvas passed in, so later calls cover earlier ones.
 */
using KwixBird.Platform;

namespace KwixBird.Game.Content;

/// <summary>Round cartoon faces shared by the meme pictures: dogs and the sunglasses face.</summary>
internal static class FaceArt
{
    /// <summary>A dog's fur colours and expression.</summary>
    public sealed record Dog(Color32 Fur, Color32 FurShade, Color32 FurLight, Color32 Muzzle, bool Derp, bool Tongue);

    public static void PaintDog(PixelCanvas c, Dog dog)
    {
        // Nearly every measure below is a fraction of r, so the face scales with the canvas width.
        // At 64x64 the centre is (32, 36) and r is about 23.
        float cx = c.Width / 2f, cy = c.Height / 2f + 4f, r = c.Width * 0.36f;
        foreach (float side in new[] { -1f, 1f })
        {
            c.Polygon(Shapes.Triangle(cx + side * r * 0.95f, cy - r * 0.2f, cx + side * r * 0.75f, cy - r * 1.35f, cx + side * r * 0.15f, cy - r * 0.75f), dog.Fur);
            c.Polygon(Shapes.Triangle(cx + side * r * 0.78f, cy - r * 0.45f, cx + side * r * 0.72f, cy - r * 1.1f, cx + side * r * 0.35f, cy - r * 0.72f), Palette.Pink);
        }
        c.Ellipse(cx, cy, r * 1.05f, r * 0.92f, dog.Fur);
        c.Shade((x, y) => (x - cx) * (x - cx) + (y - cy - r * 0.5f) * (y - cy - r * 0.5f) > r * r * 0.9f && y > cy ? dog.FurShade : null);
        // The fur test keeps the highlight off the pink inner ear and the shaded fur, so it has to
        // run after both are painted.
        c.Shade((x, y) => x < cx - r * 0.45f && y < cy - r * 0.3f && c[x, y] == dog.Fur ? dog.FurLight : null);
        c.Ellipse(cx, cy + r * 0.42f, r * 0.62f, r * 0.45f, dog.Muzzle);
        c.Ellipse(cx - r * 0.62f, cy + r * 0.2f, r * 0.3f, r * 0.22f, dog.Muzzle);
        c.Ellipse(cx + r * 0.62f, cy + r * 0.2f, r * 0.3f, r * 0.22f, dog.Muzzle);
        // A derpy dog gets a larger left eye that looks left while the right one looks right: at r
        // = 23 the radii are about 5.5 and 3.7.
        Eye(c, cx - r * 0.4f, cy - r * 0.12f, dog.Derp ? r * 0.24f : r * 0.16f, dog.Derp ? -1 : 1);
        Eye(c, cx + r * 0.4f, cy - r * 0.12f, r * 0.16f, 1);
        c.Disc(cx - r * 0.35f, cy - r * 0.45f, 1.6f, dog.Muzzle);
        c.Disc(cx + r * 0.35f, cy - r * 0.45f, 1.6f, dog.Muzzle);
        c.Ellipse(cx, cy + r * 0.2f, r * 0.2f, r * 0.13f, Palette.Ink);
        c.Rect((int)(cx - r * 0.12f), (int)(cy + r * 0.13f), 2, 1, Palette.Stone);
        c.Line(cx, cy + r * 0.3f, cx, cy + r * 0.5f, Palette.Ink);
        c.Line(cx - r * 0.3f, cy + r * 0.55f, cx, cy + r * 0.5f, Palette.Ink);
        c.Line(cx, cy + r * 0.5f, cx + r * 0.3f, cy + r * 0.55f, Palette.Ink);
        // The tongue reaches 1.15 r below the centre and the head only 0.92 r, so it must be
        // painted before the outline to get a rim where it hangs out.
        if (dog.Tongue)
        {
            c.Ellipse(cx + r * 0.15f, cy + r * 0.85f, r * 0.17f, r * 0.3f, Palette.Pink);
            c.Line(cx + r * 0.15f, cy + r * 0.65f, cx + r * 0.15f, cy + r * 0.95f, Palette.Magenta);
        }
        c.Outline(Palette.Ink);
    }

    /// <summary>A white eye with a pupil looking left (-1) or right (+1).</summary>
    public static void Eye(PixelCanvas c, float x, float y, float r, int look)
    {
        c.Disc(x, y, r + 1f, Palette.Ink);
        c.Disc(x, y, r, Palette.White);
        // With look at -1 or 1 the pupil's far edge is about 0.91 r from the centre, inside the
        // white. A look of 2 would push it over the rim.
        c.Disc(x + look * r * 0.35f, y - r * 0.1f, r * 0.55f, Palette.Ink);
        c.Disc(x + look * r * 0.35f - 1f, y - r * 0.35f, 0.9f, Palette.White);
    }

    /// <summary>Big pixel "deal with it" shades, <paramref name="width"/> wide and a fifth of that tall.</summary>
    public static void Shades(PixelCanvas c, int x, int y, int width)
    {
        // A width of 44 gives lenses of 17, a bridge of 10 and 8 lens rows, plus the 2 rows of the
        // top bar. At least 3 rows are kept because the glints below step down three.
        int lens = width * 2 / 5, bridge = width - 2 * lens, height = Math.Max(3, width / 5);
        c.Rect(x, y, width, 2, Palette.Ink);
        for (int row = 0; row < height; row++)
        {
            // Lens rows past the middle lose a pixel on both sides: with 8 rows, rows 5, 6 and 7
            // are 2, 4 and 6 narrower.
            int inset = Math.Max(0, row - height / 2) * 2;
            c.Rect(x + inset / 2 + 1, y + 2 + row, lens - inset, 1, Palette.Ink);
            c.Rect(x + lens + bridge + inset / 2 - 1, y + 2 + row, lens - inset, 1, Palette.Ink);
        }
        for (int s = 0; s < 3; s++)
        {
            c.Rect(x + 3 + s, y + 2 + s, 2, 1, Palette.White);
            c.Rect(x + lens + bridge + 1 + s, y + 2 + s, 2, 1, Palette.White);
        }
    }
}

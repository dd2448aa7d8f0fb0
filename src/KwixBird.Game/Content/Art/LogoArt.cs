/*
 * Paints the two-line game title and a tapping-hand hint. The title is built in layers: Word fills
 * a separate canvas with coloured letters, a copy of their silhouette is drawn at shrinking
 * offsets to give depth, and the outlined letters go on top. The hint combines a stamped hand with
 * a small shaded word.
 */
using KwixBird.Platform;

namespace KwixBird.Game.Content;

/// <summary>The title in chunky extruded letters, and the "TAP" hint with its pointing hand.</summary>
internal static class LogoArt
{
    private const int LetterScale = 3;

    public static IEnumerable<SpriteRecipe> Recipes() =>
    [
        new("logo", 96, 64, PaintLogo),
        new("tap_hint", 40, 48, PaintTapHint),
    ];

    private static void PaintLogo(PixelCanvas c)
    {
        var letters = new PixelCanvas(c.Width, c.Height);
        Word(letters, "KWIX", 5, [Palette.Lemon, Palette.Gold, Palette.Orange]);
        Word(letters, "BIRD", 34, [Palette.Ice, Palette.Sky, Palette.Azure]);
        // Letter pixels with nothing above or to the left turn white, like light from the upper
        // left. Recolouring leaves them opaque, so it can't affect the test for later pixels.
        letters.Shade((x, y) => !letters.IsOpaque(x, y - 1) || !letters.IsOpaque(x - 1, y) ? Palette.White : null);
        var extrusion = new PixelCanvas(c.Width, c.Height);
        extrusion.Paint((x, y) => letters.IsOpaque(x, y) ? Palette.Magenta : null);
        extrusion.Outline(Palette.Magenta);
        // The deepest copy goes down first and is turned Wine before the nearer Magenta copies
        // cover most of it. Shading any later would darken those as well.
        c.Draw(extrusion, 3, 3);
        c.Shade((x, y) => Palette.Wine);
        c.Draw(extrusion, 2, 2);
        c.Draw(extrusion, 1, 1);
        letters.Outline(Palette.Ink);
        c.Draw(letters, 0, 0);
        c.Outline(Palette.Ink);
        // The sparkles follow the final outline, so they get no ink rim.
        c.Stamp(84, 2, "..W..", ".WLW.", "WLLLW", ".WLW.", "..W..");
        c.Stamp(2, 29, ".W.", "WLW", ".W.");
    }

    /// <summary>A word in scaled letters, each letter nudged up or down, filled top to bottom with the ramp.</summary>
    private static void Word(PixelCanvas c, string word, int top, Color32[] ramp)
    {
        // Centres the word using the same widths as the loop: scaled letters and spacing, plus 2
        // extra pixels between neighbours.
        int x = (c.Width - Glyphs.Large.Measure(word) * LetterScale - (word.Length - 1) * 2) / 2;
        for (int i = 0; i < word.Length; i++)
        {
            string letter = word[i].ToString();
            int y = top + (i % 2 == 0 ? 0 : 2);
            // A canvas per letter keeps Shade from recolouring the letters already placed, whose
            // ramps may start at another height.
            var glyph = new PixelCanvas(c.Width, c.Height);
            glyph.Text(Glyphs.Large, letter, x, y, ramp[0], LetterScale);
            glyph.Thicken();
            int height = Glyphs.Large.Height * LetterScale + 1;
            // The ramp is measured from the letter's own top, so it moves with the nudge. Clamping
            // covers rows that fall outside the letter's height.
            glyph.Shade((px, py) => ramp[Math.Clamp((py - y) * ramp.Length / height, 0, ramp.Length - 1)]);
            c.Draw(glyph, 0, 0);
            x += (Glyphs.Large.Measure(letter) + Glyphs.Large.Spacing) * LetterScale + 2;
        }
    }

    private static void PaintTapHint(PixelCanvas c)
    {
        c.Stamp(12, 0,
            ".....kk.........",
            "....kWWk........",
            "....kWWk........",
            "....kWWk........",
            "....kWWk........",
            "....kWWkkk......",
            "....kWWkWWkkk...",
            "....kWWkWWkWWkk.",
            ".kk.kWWkWWkWWkWk",
            "kWWkkWWWWWWWWkWk",
            "kWWWkWWWWWWWWWWk",
            ".kWWWWWWWWWWWWWk",
            "..kWWWWWWWWWWWWk",
            "..kWWWWWWWWWWW4k",
            "...kWWWWWWWWW44k",
            "....kWWWWWWW44k.",
            ".....kWWWWW444k.",
            ".....kkkkkkkkkk.",
            ".....kssssssssk.",
            ".....kAAAAAAAAk.",
            ".....kkkkkkkkkk.");
        c.Stamp(9, 1, "k..", ".k.", "...", "kk.");
        c.Stamp(25, 1, "..k", ".k.", "...", ".kk");
        var word = new PixelCanvas(c.Width, 12);
        word.TextCentred(Glyphs.Large, "TAP", 20, 2, Palette.Gold);
        // Shading before the outline keeps the ink rim one colour.
        word.Shade((x, y) => y > 5 ? Palette.Orange : null);
        word.Outline(Palette.Ink);
        c.Draw(word, 0, 24);
        c.Draw(word, 0, 24);
    }
}

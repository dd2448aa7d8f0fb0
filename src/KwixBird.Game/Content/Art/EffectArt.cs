/*
 * Paints two aiming overlays, a small four-stroke hit marker and a round sniper scope. Recipes
 * pairs each name and size with its painter, and the painters share nothing but the palette.
 */
namespace KwixBird.Game.Content;

/// <summary>Hit marker and sniper scope.</summary>
internal static class EffectArt
{
    public static IEnumerable<SpriteRecipe> Recipes() =>
    [
        new("hitmarker", 15, 15, PaintHitMarker),
        new("sniper", 32, 32, PaintScope),
    ];

    /// <summary>
    /// The strokes mirror each other about pixel 7 (1 with 13, 4 with 10) and stop short of it,
    /// which leaves the centre open.
    /// </summary>
    private static void PaintHitMarker(PixelCanvas c)
    {
        c.Line(1, 1, 4, 4, Palette.White, 2);
        c.Line(13, 1, 10, 4, Palette.White, 2);
        c.Line(1, 13, 4, 10, Palette.White, 2);
        c.Line(13, 13, 10, 10, Palette.White, 2);
        c.Outline(Palette.Ink);
    }

    private static void PaintScope(PixelCanvas c)
    {
        c.Disc(16f, 16f, 14f, Palette.Azure.WithAlpha(70));
        c.Ring(16f, 16f, 15.5f, 13.5f, Palette.Ink);
        c.Ring(16f, 16f, 14.5f, 13.8f, Palette.Slate);
        // The centre lies between pixels 15 and 16, so the arms are two wide. They cover 3 to 12
        // and 19 to 28, leaving a gap round the red dot.
        c.Rect(15, 3, 2, 10, Palette.Ink);
        c.Rect(15, 19, 2, 10, Palette.Ink);
        c.Rect(3, 15, 10, 2, Palette.Ink);
        c.Rect(19, 15, 10, 2, Palette.Ink);
        foreach (int offset in new[] { 6, 9, 22, 25 })
        {
            c.Rect(14, offset, 4, 1, Palette.Ink);
            c.Rect(offset, 14, 1, 4, Palette.Ink);
        }
        c.Rect(15, 15, 2, 2, Palette.Red);
        c.Stamp(19, 3, "..W..", "..W..", "WWIWW", "..W..", "..W..");
        c.Stamp(24, 8, ".W.", "WIW", ".W.");
        c.Stamp(6, 6, "II", "I.");
    }
}

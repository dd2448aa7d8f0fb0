/*
 * Paints four 32x28 frames of a runner, each from one entry of the foot table, which Recipes turns
 * into a named recipe that captures its frame. Paint works from back to front: rear leg, spikes,
 * body, face, front leg, outline, speed lines. Leg and Crescent supply the parts that need their
 * own geometry.
 */
using KwixBird.Platform;

namespace KwixBird.Game.Content;

/// <summary>
/// The speedy runner of the fast power-up: a round blue blob with three swept-back spikes, a goofy grin and gold
/// sneakers, 32x28, four running frames.
/// </summary>
internal static class RunnerArt
{
    private const int Width = 32;
    private const int Height = 28;

    // Front and back foot positions per frame, relative to the hip, like a wheel of legs.
    private static readonly (int FrontX, int FrontY, int BackX, int BackY, int Bob)[] s_frames =
    [
        (7, 2, -7, 0, 0),
        (2, 5, -2, 4, 1),
        (-7, 0, 7, 2, 0),
        (-2, 4, 2, 5, 1),
    ];

    public static IEnumerable<SpriteRecipe> Recipes() =>
        s_frames.Select((frame, i) => new SpriteRecipe($"runner_{i}", Width, Height, c => Paint(c, frame, i)));

    private static void Paint(PixelCanvas c, (int FrontX, int FrontY, int BackX, int BackY, int Bob) f, int index)
    {
        // Rows grow downwards, so subtracting a bob of 1 lifts hip and body by one pixel in the
        // frames where the feet pass under the hip.
        int bob = f.Bob;
        const int hipX = 17, hipY = 20;
        Leg(c, hipX, hipY - bob, f.BackX, f.BackY, Palette.Cobalt, Palette.Orange);
        foreach ((float angle, float length) in new[] { (-100f, 13f), (-75f, 14f), (-50f, 12f) })
        {
            c.Polygon(Shapes.Blade(15f, 11f - bob, angle, length, 8f), Palette.Cobalt);
        }
        c.Disc(17f, 12f - bob, 8.5f, Palette.Azure);
        c.Shade((x, y) => Crescent(x + 0.5f - 17f, y + 0.5f - 12f + bob) ? Palette.Sky : null);
        c.Ellipse(19f, 16f - bob, 5f, 3.5f, Palette.Ice);
        c.Stamp(18, 6 - bob, "kkk.kkk", "WWWkWWW", "WkWkWkW", "WWWkWWW", ".kk..kk");
        c.Stamp(19, 14 - bob, "kkkkkkk", "kWWWWWk", ".kWWWk.", "..kkk..");
        Leg(c, hipX, hipY - bob, f.FrontX, f.FrontY, Palette.Cobalt, Palette.Gold);
        // The speed lines follow the outline so that they get no ink edge.
        c.Outline(Palette.Ink);
        foreach (int y in new[] { 8, 13, 18 })
        {
            // Lengths run from 3 to 6: row 13 gives 3 + 13 % 4 = 4 in frame 0 and 3 + 15 % 4 = 6
            // in frame 1.
            int length = 3 + (y + index * 2) % 4;
            c.Rect(1, y - bob + index % 2, length, 1, Palette.White);
        }
    }

    /// <summary>
    /// Keeps what lies inside the body circle but outside a smaller one moved to the lower right,
    /// and of that the upper left half: a thin rim of light.
    /// </summary>
    private static bool Crescent(float dx, float dy) =>
        dx * dx + dy * dy < 8.5f * 8.5f && (dx - 1.2f) * (dx - 1.2f) + (dy - 1.2f) * (dy - 1.2f) > 7.6f * 7.6f && dx + dy < 0f;

    private static void Leg(PixelCanvas c, int hipX, int hipY, int dx, int dy, Color32 leg, Color32 shoe)
    {
        c.Line(hipX, hipY, hipX + dx, hipY + dy, leg, 2);
        c.Ellipse(hipX + dx + 1.5f, hipY + dy + 1.5f, 3f, 1.8f, shoe);
        c.Rect(hipX + dx, hipY + dy + 2, 4, 1, Palette.White);
    }
}

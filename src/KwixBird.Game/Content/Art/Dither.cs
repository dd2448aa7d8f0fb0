using KwixBird.Platform;

namespace KwixBird.Game.Content;

/// <summary>Ordered dithering, so gradients stay within the palette.</summary>
internal static class Dither
{
    private static readonly int[] s_bayer = [0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5];

    /// <summary>The 4x4 Bayer threshold of a pixel, in (0, 1).</summary>
    public static float Threshold(int x, int y) => (s_bayer[(y & 3) * 4 + (x & 3)] + 0.5f) / 16f;

    /// <summary>Picks a colour of the ramp for a position <paramref name="t"/> in [0, 1], dithered between neighbours.</summary>
    public static Color32 Ramp(IReadOnlyList<Color32> ramp, float t, int x, int y)
    {
        float scaled = Math.Clamp(t, 0f, 1f) * (ramp.Count - 1);
        int lower = Math.Min((int)scaled, ramp.Count - 2);
        return scaled - lower > Threshold(x, y) ? ramp[lower + 1] : ramp[lower];
    }

    /// <summary>
    /// Like <see cref="Ramp"/> but in flat bands of each colour, dithered only across a narrow seam between bands
    /// (<paramref name="seam"/> is the share of each band that blends into the next).
    /// </summary>
    public static Color32 Bands(IReadOnlyList<Color32> ramp, float t, int x, int y, float seam = 0.3f)
    {
        float scaled = Math.Clamp(t, 0f, 1f) * (ramp.Count - 1) + 0.5f;
        int band = Math.Min((int)scaled, ramp.Count - 1);
        float into = scaled - band;
        if (band + 1 < ramp.Count && into > 1f - seam)
        {
            return (into - (1f - seam)) / seam > Threshold(x, y) ? ramp[band + 1] : ramp[band];
        }
        return ramp[band];
    }
}

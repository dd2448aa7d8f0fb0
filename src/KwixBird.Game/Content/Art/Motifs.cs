namespace KwixBird.Game.Content;

/// <summary>Small drawings that come back on pipes, pickups and pictures.</summary>
internal static class Motifs
{
    /// <summary>A gold pyramid with an open eye, 11x10.</summary>
    public static void PyramidEye(PixelCanvas c, int x, int y) => c.Stamp(x, y,
        ".....k.....",
        "....kLk....",
        "...kLyyk...",
        "...kkkkk...",
        "..kWWkWWk..",
        ".kykkkkkok.",
        ".kLyyyyyok.",
        "kLyyyyyyook",
        "kyyyyyyoook",
        "kkkkkkkkkkk");

    /// <summary>A five-fingered leaf, 9x9.</summary>
    public static void Leaf(PixelCanvas c, int x, int y) => c.Stamp(x, y,
        "....k....",
        "...kNk...",
        ".k.kik.k.",
        "kNkkikkNk",
        ".kiGiGik.",
        "kkkiiikkk",
        "kNiiGiiNk",
        ".kkkFkkk.",
        "....k....");
}

/*
 * Turns hat shapes drawn as rows of letters, plus a chain and a pair of shades, into sprite
 * recipes. Each entry of s_hats pairs a shape with colours and an optional print, so several hats
 * share one drawing. Recipes sizes a hat's canvas from its shape and hands over a delegate;
 * nothing is painted until SpriteRecipe.Build runs it. PaintHat then colours the letters and lays
 * the print on top, while the chain and shades have painters of their own.
 */
using KwixBird.Platform;

namespace KwixBird.Game.Content;

/// <summary>
/// Hats, chain and shades at the bird's pixel scale. Hats face right like the bird and have their pivot at the
/// bottom centre, where they sit on its head.
/// </summary>
internal static class WearableArt
{
    // Hand-drawn hat shapes; upper-case letters are replaced by each hat's colours:
    // X crown, D crown shadow, H crown highlight, B brim or band, Q pom-pom.
    private static readonly string[] s_snapback =
    [
        "....kkkkkk......",
        "..kkHXXXXXkk....",
        ".kHXXXXXXXXXk...",
        ".kXXXXXXXXXXDk..",
        "kXXXXXXXXXXXDk..",
        "kXXXXXXXXXXDDkkk",
        "kDDDDDDDDDDkBBBk",
        ".kkkkkkkkkkkkkk.",
    ];

    /// <summary>
    /// The only shape with Q, in its second and third rows. The D letters in the B rows split the
    /// band into ribs three pixels apart.
    /// </summary>
    private static readonly string[] s_beanie =
    [
        "......kk......",
        ".....kQQk.....",
        "....kkQQkk....",
        "...kHXXXXDk...",
        "..kHXXXXXXDk..",
        ".kXXXXXXXXXDk.",
        ".kXXXXXXXXXDk.",
        "kBBDBBDBBDBBDk",
        "kBBDBBDBBDBBDk",
        ".kkkkkkkkkkkk.",
    ];

    /// <summary>
    /// B is only the band round the crown here; the wide brim is drawn with X and so takes the
    /// crown colour.
    /// </summary>
    private static readonly string[] s_cowboy =
    [
        "......kkkk......",
        ".....kHkkXk.....",
        "....kHXXXXDk....",
        "....kXXXXXDk....",
        "k...kBBBBBBk...k",
        "kXk.kDDDDDDk.kXk",
        ".kXXXXXXXXXXXXk.",
        "..kkkkkkkkkkkk..",
    ];

    /// <summary>
    /// As with the cowboy hat, B colours the band, and the brim below it comes from X and D.
    /// </summary>
    private static readonly string[] s_fedora =
    [
        "....kkkkkkk....",
        "...kHXXkXXDk...",
        "...kXXXXXXDk...",
        "...kBBBBBBBk...",
        ".kkXDDDDDDDXkk.",
        "kXXXXXXXXXXXXXk",
        ".kkkkkkkkkkkkk.",
    ];

    /// <summary>One hat: its shape, its colours and what is printed on its front (drawn at the given spot).</summary>
    private sealed record Hat(string Name, string[] Shape, Color32 Crown, Color32 Shadow, Color32 Highlight, Color32 Brim, Action<PixelCanvas>? Print = null, Color32? Pom = null);

    /// <summary>
    /// Must stay below the shape arrays: static fields are initialised in textual order, so an
    /// entry placed above its shape would capture null. Print positions are canvas pixels of the
    /// chosen shape and have to move with it when it is redrawn.
    /// </summary>
    private static readonly Hat[] s_hats =
    [
        new("hat_swag", s_snapback, Palette.Red, Palette.Wine, Palette.Vermilion, Palette.Gold, c => c.Stamp(5, 2, ".y.", "yyy", "yL.", ".yy", "yyy", ".y.")),
        new("hat_explicit", s_snapback, Palette.Ink, Palette.Ink, Palette.Slate, Palette.Slate, c => c.Stamp(4, 2, "WWWWW", "WkkkW", "WWWWW", "WkkkW")),
        new("hat_yolo", s_beanie, Palette.Magenta, Palette.Wine, Palette.Pink, Palette.Lemon, c => c.Stamp(5, 3, "..L..", ".LLL.", "LLLLL", ".L.L."), Palette.Lemon),
        new("hat_boy", s_snapback, Palette.Azure, Palette.Cobalt, Palette.Sky, Palette.White, c => c.Stamp(5, 2, "WW.", "W.W", "WW.", "W.W", "WW.")),
        new("hat_obey", s_snapback, Palette.Ink, Palette.Ink, Palette.Slate, Palette.White, c => c.Stamp(3, 2, "WWWWWW", "WkkkkW", "WWWWWW")),
        new("hat_jamaica", s_beanie, Palette.Gold, Palette.Orange, Palette.Lemon, Palette.Grass, c => { c.Stamp(4, 3, "rrrrrr"); c.Stamp(3, 4, "errrrrrr"); }, Palette.Red),
        new("hat_panda", s_beanie, Palette.White, Palette.Cloud, Palette.White, Palette.Slate, PandaFace),
        new("hat_faze", s_snapback, Palette.Red, Palette.Wine, Palette.Vermilion, Palette.Ink, c => c.Stamp(5, 1, "..WW", ".WW.", "WWWW", "..WW", ".WW.", ".W..")),
        new("hat_blackoptic", s_snapback, Palette.Ink, Palette.Ink, Palette.Slate, Palette.Neon, c => c.Stamp(4, 2, ".NNN.", "N...N", "N.N.N", ".NNN.")),
        new("hat_optic", s_snapback, Palette.Grass, Palette.Forest, Palette.Lime, Palette.Ink, c => c.Stamp(4, 2, ".WWW.", "W...W", "W.W.W", ".WWW.")),
        new("hat_cowboy", s_cowboy, Palette.Caramel, Palette.Rust, Palette.Sand, Palette.Umber),
        new("hat_redobey", s_snapback, Palette.Red, Palette.Wine, Palette.Vermilion, Palette.White, c => c.Stamp(3, 2, "WWWWWW", "WrrrrW", "WWWWWW")),
        new("hat_fedora", s_fedora, Palette.Stone, Palette.Slate, Palette.Mist, Palette.Ink),
    ];

    /// <summary>
    /// Canvas width comes from the first row alone, so the rows of a shape must be equally long.
    /// The chain and glasses set no pivot and keep the recipe's default, the centre.
    /// </summary>
    public static IEnumerable<SpriteRecipe> Recipes() =>
    [
        .. s_hats.Select(h => new SpriteRecipe(h.Name, h.Shape[0].Length, h.Shape.Length, c => PaintHat(c, h)) { Pivot = SpriteRecipe.BottomCentre }),
        new("chain", 14, 10, PaintChain),
        new("glasses", 15, 4, PaintShades),
    ];

    private static void PaintHat(PixelCanvas c, Hat hat)
    {
        // Q falls back to the crown colour, so a beanie without a Pom colour still paints its
        // pom-pom.
        var legend = new Dictionary<char, Color32> { ['X'] = hat.Crown, ['D'] = hat.Shadow, ['H'] = hat.Highlight, ['B'] = hat.Brim, ['Q'] = hat.Pom ?? hat.Crown };
        for (int y = 0; y < hat.Shape.Length; y++)
        {
            for (int x = 0; x < hat.Shape[y].Length; x++)
            {
                char ch = hat.Shape[y][x];
                // The hat's own letters are tried first; other letters, such as the outline's k,
                // go to the shared palette legend, and a dot leaves the pixel untouched.
                if (legend.TryGetValue(ch, out Color32 colour)) c[x, y] = colour;
                else if (ch != '.') c[x, y] = Palette.Legend[ch];
            }
        }
        hat.Print?.Invoke(c);
    }

    private static void PandaFace(PixelCanvas c)
    {
        // Cuts the beanie's pom-pom away (columns 5 to 8, rows 0 to 2); the stamp after it closes
        // the gap this leaves in the crown's top edge, across columns 4 to 9.
        c.Rect(5, 0, 4, 3, Palette.Clear);
        c.Stamp(4, 2, "kkkkkk");
        c.Stamp(0, 1, ".kk.", "kkkk", "kkkk", ".kk.");
        c.Stamp(10, 1, ".kk.", "kkkk", "kkkk", ".kk.");
        c.Stamp(4, 5, "kk.kk", "kW.Wk");
    }

    private static void PaintChain(PixelCanvas c)
    {
        for (int i = 0; i <= 6; i++)
        {
            Color32 link = i % 2 == 0 ? Palette.Gold : Palette.Orange;
            // Integer division makes the strand sag: y runs 0, 0, 1, 2, 3, 4, 5 as i goes from 0
            // to 6. The mirrored strand at 13 - i meets it in the middle, at columns 6 and 7.
            c[i, i * 5 / 6] = link;
            c[13 - i, i * 5 / 6] = link;
        }
        c.Disc(7f, 7.5f, 2.4f, Palette.Gold);
        c.Stamp(6, 6, "L.", ".o");
        // Comes last so that the outline takes in both the links and the pendant.
        c.Outline(Palette.Ink);
    }

    private static void PaintShades(PixelCanvas c) => c.Stamp(0, 0,
        "kkkkkkkkkkkkkkk",
        ".kWkkkk.kWkkkk.",
        ".kkWkkk.kkWkkk.",
        "..kkkk...kkkk..");
}

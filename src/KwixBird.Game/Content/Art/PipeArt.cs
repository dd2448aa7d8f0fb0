using KwixBird.Platform;

namespace KwixBird.Game.Content;

/// <summary>
/// The four pipe looks, each as an upper half (cap at its bottom, pivot bottom-centre) and a lower half (cap at its
/// top, pivot top-centre), so both halves hang from the edges of the gap.
/// </summary>
internal static class PipeArt
{
    private const int Width = 22;
    private const int Height = 170;
    private const int CapHeight = 12;

    /// <summary>Shading of one look, darkest to brightest, what is painted over it, and the cap's colours by row.</summary>
    private sealed record Look(string Prefix, Color32[] Body, Color32[] Cap, Action<PixelCanvas, bool> Decorate)
    {
        public Func<int, Color32[]>? CapRows { get; init; }
    }

    private static readonly Color32[] s_red = [Palette.Wine, Palette.Red, Palette.Red, Palette.Vermilion, Palette.Orange];
    private static readonly Color32[] s_gold = [Palette.Orange, Palette.Gold, Palette.Gold, Palette.Lemon, Palette.Cream];
    private static readonly Color32[] s_green = [Palette.Pine, Palette.Forest, Palette.Grass, Palette.Lime, Palette.Neon];

    // Which ramp entry each column of the body (x 2..19) and of the cap (x 1..20) takes: a bright strip on the left, shadow on the right.
    private static readonly int[] s_bodyColumns = [3, 4, 4, 3, 3, 2, 2, 2, 2, 2, 2, 2, 1, 2, 1, 1, 0, 0];
    private static readonly int[] s_capColumns = [3, 4, 4, 3, 3, 3, 2, 2, 2, 2, 2, 2, 2, 2, 1, 2, 1, 1, 0, 0];

    private static readonly Look[] s_looks =
    [
        new("pipe", s_green, s_green, static (_, _) => { }),
        new("pipe_zunk", s_green, s_green, DecorateZunk) { CapRows = row => row < 4 ? s_red : row < 7 ? s_gold : s_green },
        new("pipe_illuminati", [Palette.Ink, Palette.Night, Palette.Grape, Palette.Violet, Palette.Lilac], [Palette.Rust, Palette.Orange, Palette.Gold, Palette.Lemon, Palette.Cream], DecorateIlluminati),
        new("pipe_mtn", [Palette.Forest, Palette.Grass, Palette.Lime, Palette.Neon, Palette.Cream], [Palette.Slate, Palette.Stone, Palette.Mist, Palette.Cloud, Palette.White], DecorateSoda),
    ];

    public static IEnumerable<SpriteRecipe> Recipes() => s_looks.SelectMany(look => new SpriteRecipe[]
    {
        new($"{look.Prefix}_up", Width, Height, c => Paint(c, look, capAtTop: false)) { Pivot = SpriteRecipe.BottomCentre },
        new($"{look.Prefix}_down", Width, Height, c => Paint(c, look, capAtTop: true)) { Pivot = SpriteRecipe.TopCentre },
    });

    private static void Paint(PixelCanvas c, Look look, bool capAtTop)
    {
        int capTop = capAtTop ? 0 : Height - CapHeight;
        c.Paint((x, y) => x is >= 1 and <= 20 ? BodyPixel(look, x, y, capAtTop) : null);
        look.Decorate(c, capAtTop);
        c.Paint((x, y) => y >= capTop && y < capTop + CapHeight ? CapPixel(look, x, y - capTop) : null);
    }

    private static Color32 BodyPixel(Look look, int x, int y, bool capAtTop)
    {
        if (x is 1 or 20) return Palette.Ink;
        int fromCap = capAtTop ? y - CapHeight : Height - CapHeight - 1 - y;
        int shade = s_bodyColumns[x - 2];
        return look.Body[fromCap < 3 ? Math.Max(0, shade - 2) : shade];
    }

    private static Color32 CapPixel(Look look, int x, int row)
    {
        if (x is 0 or 21 || row is 0 or CapHeight - 1) return Palette.Ink;
        int shade = s_capColumns[x - 1];
        if (row == 1) shade = Math.Min(4, shade + 1);
        if (row == CapHeight - 2) shade = Math.Max(0, shade - 1);
        return (look.CapRows?.Invoke(row) ?? look.Cap)[shade];
    }

    /// <summary>Body rows (top edge of each decoration) spaced along the pipe, away from the cap.</summary>
    private static IEnumerable<int> Along(bool capAtTop, int spacing, int height)
    {
        for (int offset = CapHeight + 10; offset + height < Height; offset += spacing)
        {
            yield return capAtTop ? offset : Height - offset - height;
        }
    }

    private static void DecorateZunk(PixelCanvas c, bool capAtTop)
    {
        int i = 0;
        foreach (int y in Along(capAtTop, 26, 9))
        {
            Motifs.Leaf(c, i++ % 2 == 0 ? 4 : 9, y);
        }
    }

    private static void DecorateIlluminati(PixelCanvas c, bool capAtTop)
    {
        foreach (int y in Along(capAtTop, 30, 10))
        {
            Motifs.PyramidEye(c, 5, y);
        }
    }

    private static void DecorateSoda(PixelCanvas c, bool capAtTop)
    {
        c.Paint((x, y) =>
        {
            int zig = 11 + (int)MathF.Round(4f * MathF.Abs(y % 16 / 8f - 1f)) - 2;
            return x == zig - 1 || x == zig + 3 ? Palette.Pine : x >= zig && x <= zig + 2 ? (x == zig ? Palette.Lemon : Palette.Gold) : null;
        });
        int i = 0;
        foreach (int y in Along(capAtTop, 14, 3))
        {
            int x = i++ % 3 switch { 0 => 4, 1 => 15, _ => 5 };
            c.Stamp(x, y, ".I.", "IWI", ".I.");
        }
    }
}

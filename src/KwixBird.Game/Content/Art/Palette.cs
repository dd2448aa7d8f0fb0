using KwixBird.Platform;

namespace KwixBird.Game.Content;

/// <summary>The one palette every picture of the game is painted with.</summary>
internal static class Palette
{
    public static readonly Color32 Clear = new(0, 0, 0, 0);

    public static readonly Color32 Ink = Color32.FromRgb(0x1B0F2E);
    public static readonly Color32 Night = Color32.FromRgb(0x2E1A4F);
    public static readonly Color32 Grape = Color32.FromRgb(0x4B2A7A);
    public static readonly Color32 Violet = Color32.FromRgb(0x7A3DB8);
    public static readonly Color32 Lilac = Color32.FromRgb(0xB05CE8);
    public static readonly Color32 Magenta = Color32.FromRgb(0xE83F9B);
    public static readonly Color32 Pink = Color32.FromRgb(0xFF6FB5);
    public static readonly Color32 Blush = Color32.FromRgb(0xFFB3D9);

    public static readonly Color32 Wine = Color32.FromRgb(0x7A1F3D);
    public static readonly Color32 Red = Color32.FromRgb(0xD42A3C);
    public static readonly Color32 Vermilion = Color32.FromRgb(0xFF5A36);
    public static readonly Color32 Orange = Color32.FromRgb(0xFF9A2E);
    public static readonly Color32 Gold = Color32.FromRgb(0xFFC93C);
    public static readonly Color32 Lemon = Color32.FromRgb(0xFFF08A);
    public static readonly Color32 Cream = Color32.FromRgb(0xFFFBE0);

    public static readonly Color32 Pine = Color32.FromRgb(0x173F35);
    public static readonly Color32 Forest = Color32.FromRgb(0x1F7A45);
    public static readonly Color32 Grass = Color32.FromRgb(0x35B84A);
    public static readonly Color32 Lime = Color32.FromRgb(0x8BE33A);
    public static readonly Color32 Neon = Color32.FromRgb(0xCFFF5A);

    public static readonly Color32 Navy = Color32.FromRgb(0x16204F);
    public static readonly Color32 Cobalt = Color32.FromRgb(0x2446B8);
    public static readonly Color32 Azure = Color32.FromRgb(0x2F86F0);
    public static readonly Color32 Sky = Color32.FromRgb(0x5CC8FF);
    public static readonly Color32 Ice = Color32.FromRgb(0xA8EEFF);
    public static readonly Color32 Teal = Color32.FromRgb(0x1FB5A8);

    public static readonly Color32 Umber = Color32.FromRgb(0x4A2818);
    public static readonly Color32 Rust = Color32.FromRgb(0x8A4E2A);
    public static readonly Color32 Caramel = Color32.FromRgb(0xC7813F);
    public static readonly Color32 Sand = Color32.FromRgb(0xEEC07A);

    public static readonly Color32 Slate = Color32.FromRgb(0x3A3552);
    public static readonly Color32 Stone = Color32.FromRgb(0x6E6988);
    public static readonly Color32 Mist = Color32.FromRgb(0xA9A5C2);
    public static readonly Color32 Cloud = Color32.FromRgb(0xE4E1F2);
    public static readonly Color32 White = Color32.FromRgb(0xFFFFFF);

    /// <summary>Every colour above except <see cref="Clear"/>, for checking that a picture keeps to the palette.</summary>
    public static IReadOnlyList<Color32> All { get; } =
    [
        Ink, Night, Grape, Violet, Lilac, Magenta, Pink, Blush,
        Wine, Red, Vermilion, Orange, Gold, Lemon, Cream,
        Pine, Forest, Grass, Lime, Neon,
        Navy, Cobalt, Azure, Sky, Ice, Teal,
        Umber, Rust, Caramel, Sand,
        Slate, Stone, Mist, Cloud, White,
    ];

    /// <summary>The bright hues that cycle on wheels, rainbows and the background colour animation.</summary>
    public static IReadOnlyList<Color32> Rainbow { get; } = [Red, Orange, Gold, Lime, Sky, Azure, Lilac, Magenta];

    /// <summary>
    /// Letters for hand-drawn rows: k ink, n night, g grape, v violet, l lilac, m magenta, p pink, b blush,
    /// w wine, r red, e vermilion, o orange, y gold, L lemon, c cream, P pine, F forest, G grass, i lime, N neon,
    /// V navy, C cobalt, A azure, s sky, I ice, T teal, u umber, R rust, a caramel, S sand,
    /// 1 slate, 2 stone, 3 mist, 4 cloud, W white.
    /// </summary>
    public static IReadOnlyDictionary<char, Color32> Legend { get; } = new Dictionary<char, Color32>
    {
        ['k'] = Ink,
        ['n'] = Night,
        ['g'] = Grape,
        ['v'] = Violet,
        ['l'] = Lilac,
        ['m'] = Magenta,
        ['p'] = Pink,
        ['b'] = Blush,
        ['w'] = Wine,
        ['r'] = Red,
        ['e'] = Vermilion,
        ['o'] = Orange,
        ['y'] = Gold,
        ['L'] = Lemon,
        ['c'] = Cream,
        ['P'] = Pine,
        ['F'] = Forest,
        ['G'] = Grass,
        ['i'] = Lime,
        ['N'] = Neon,
        ['V'] = Navy,
        ['C'] = Cobalt,
        ['A'] = Azure,
        ['s'] = Sky,
        ['I'] = Ice,
        ['T'] = Teal,
        ['u'] = Umber,
        ['R'] = Rust,
        ['a'] = Caramel,
        ['S'] = Sand,
        ['1'] = Slate,
        ['2'] = Stone,
        ['3'] = Mist,
        ['4'] = Cloud,
        ['W'] = White,
    };

    /// <summary>The inks of shouted labels and the sky behind the world, brighter than the painting colours above.</summary>
    public static class Text
    {
        public static readonly Color32 Yellow = Color32.FromRgb(0xFFED33);
        public static readonly Color32 Magenta = Color32.FromRgb(0xFF40D9);
        public static readonly Color32 Cyan = Color32.FromRgb(0x4CF2FF);
        public static readonly Color32 Lime = Color32.FromRgb(0x8CFF40);
        public static readonly Color32 Orange = Color32.FromRgb(0xFF9926);

        /// <summary>The colours the meme labels take in turn.</summary>
        public static IReadOnlyList<Color32> Shouts { get; } = [Yellow, Magenta, Cyan, Lime, Orange];
    }

    public static readonly Color32 SkyBackdrop = Color32.FromRgb(0x5CBFED);

    public static Color32 WithAlpha(this Color32 c, byte alpha) => c with { a = alpha };
}

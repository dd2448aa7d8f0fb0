namespace KwixBird.Game.Content;

/// <summary>Fixed pseudo-random values per pixel, for speckles and scatter that must come out the same every run.</summary>
internal static class PixelHash
{
    public static float Unit(int x, int y, int seed = 0)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
        h ^= h >> 13;
        h *= 0x5BD1E995u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777216f;
    }
}

namespace KwixBird.Game.Content;

/// <summary>A small xorshift generator with a fixed algorithm, so the content comes out the same on every runtime.</summary>
internal sealed class SeededRandom(ulong seed)
{
    private ulong _state = seed * 0x9E3779B97F4A7C15ul + 0x632BE59BD9B4E019ul;

    public ulong NextBits()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1Dul;
    }

    /// <summary>A value in [0, 1).</summary>
    public float Unit() => (NextBits() >> 40) / 16777216f;

    /// <summary>A value in [-1, 1).</summary>
    public float Bipolar() => Unit() * 2f - 1f;

    /// <summary>A whole number in [0, count).</summary>
    public int Below(int count) => (int)((NextBits() >> 33) % (ulong)count);

    public float Range(float min, float max) => min + (max - min) * Unit();

    public T Pick<T>(IReadOnlyList<T> items) => items[Below(items.Count)];
}

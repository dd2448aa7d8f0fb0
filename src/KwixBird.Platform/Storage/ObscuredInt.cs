using System.Globalization;

namespace KwixBird.Platform;

/// <summary>
/// A 32-bit integer whose value is never held plain in memory: it is kept masked with a key of its own,
/// and every read unmasks it. Arithmetic behaves as on <see cref="int"/>, wrapping on overflow.
/// </summary>
public readonly struct ObscuredInt : IEquatable<ObscuredInt>
{
    private static int s_keySeed = Environment.TickCount | 1;
    private readonly int _key;
    private readonly int _masked;

    private ObscuredInt(int value)
    {
        _key = NextKey();
        _masked = value ^ _key;
    }

    public int Value => _masked ^ _key;

    public static implicit operator ObscuredInt(int value) => new(value);

    public static implicit operator int(ObscuredInt value) => value.Value;

    public static ObscuredInt operator +(ObscuredInt a, int b) => new(unchecked(a.Value + b));

    public static ObscuredInt operator ++(ObscuredInt a) => new(unchecked(a.Value + 1));

    public bool Equals(ObscuredInt other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is ObscuredInt o && Equals(o);

    public override int GetHashCode() => Value.GetHashCode();

    public static bool operator ==(ObscuredInt a, ObscuredInt b) => a.Equals(b);

    public static bool operator !=(ObscuredInt a, ObscuredInt b) => !a.Equals(b);

    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);

    private static int NextKey()
    {
        int x = s_keySeed;
        x ^= x << 13;
        x ^= x >>> 17;
        x ^= x << 5;
        s_keySeed = x;
        return x == 0 ? 0x5bd1e995 : x;
    }
}

namespace KwixBird.Platform;

/// <summary>Where random numbers come from. The game never seeds it; tests may give a seeded source.</summary>
public interface IRandomSource
{
    /// <summary>A whole number in [minInclusive, maxExclusive).</summary>
    int NextInt(int minInclusive, int maxExclusive);

    /// <summary>A value in [0, 1], both ends included.</summary>
    float NextUnitInclusive();
}

public sealed class SystemRandomSource : IRandomSource
{
    private const int UnitSteps = 1 << 24;
    private readonly System.Random _random;

    public SystemRandomSource() => _random = new System.Random();

    public SystemRandomSource(int seed) => _random = new System.Random(seed);

    public int NextInt(int minInclusive, int maxExclusive) => _random.Next(minInclusive, maxExclusive);

    public float NextUnitInclusive() => _random.Next(UnitSteps + 1) / (float)UnitSteps;
}

/// <summary>The game's random draws.</summary>
public static class Random
{
    private static IRandomSource Source => Runtime.Current.Random;

    /// <summary>A whole number from min up to but not including max; min when max is not above min.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Source.NextInt(minInclusive, maxExclusive);

    /// <summary>A float between min and max, both included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Source.NextUnitInclusive();

    /// <summary>A value in [0, 1], both included.</summary>
    public static float value => Source.NextUnitInclusive();
}

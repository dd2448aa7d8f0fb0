using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>The wheel's weighted draw: each sector's chance is its share of the single-precision total, which may not pass 1.</summary>
public static class ProbabilityController
{
    public const string TooLikely = "Overall probability is greater than 1";

    private static readonly Comparison<BonusItem> s_fallingPercent = static (x, y) => -x.CompareTo(y);

    /// <summary>Sorts <paramref name="items"/> in place by falling percentage and draws the index of one of them from <paramref name="random"/>.</summary>
    public static int ChoiceRandom(BonusItem[] items, IRandomSource random)
    {
        SortByFallingPercent(items);
        var p = new float[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            p[i] = items[i].Percent;
        }
        return GetRandom(p, random);
    }

    /// <summary>The order a draw ranks the sectors in (and pays them by): falling percentage, in place.</summary>
    public static void SortByFallingPercent(BonusItem[] items)
    {
        ArgumentNullException.ThrowIfNull(items);
        Array.Sort(items, s_fallingPercent);
    }

    public static int GetRandom(float[] probability, IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(probability);
        ArgumentNullException.ThrowIfNull(random);
        float total = 0f;
        foreach (float p in probability)
        {
            total += p;
        }
        if (total > 1f)
        {
            throw new InvalidOperationException(TooLikely);
        }
        float r = random.NextUnitInclusive() * total;
        for (int i = 0; i < probability.Length; i++)
        {
            if (r <= probability[i])
            {
                return i;
            }
            r -= probability[i];
        }
        return probability.Length - 1;
    }
}

using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>Random choices that avoid repeating the previous one.</summary>
public static class RandomPick
{
    /// <summary>
    /// A uniform draw from <paramref name="items"/>, drawn again while it equals <paramref name="last"/>. When no item
    /// differs from <paramref name="last"/>, the draw stands (so a list of one keeps working).
    /// </summary>
    public static T OtherThan<T>(IReadOnlyList<T> items, T? last, IEqualityComparer<T>? comparer = null)
    {
        if (items.Count == 0)
        {
            throw new ArgumentException("There is nothing to choose from.", nameof(items));
        }
        comparer ??= EqualityComparer<T>.Default;
        bool anyOther = false;
        for (int i = 0; i < items.Count && !anyOther; i++)
        {
            anyOther = last is null || !comparer.Equals(items[i], last);
        }
        T chosen;
        do
        {
            chosen = items[KwixBird.Platform.Random.Range(0, items.Count)];
        }
        while (anyOther && last is not null && comparer.Equals(chosen, last));
        return chosen;
    }
}

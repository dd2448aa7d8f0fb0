namespace KwixBird.Platform;

/// <summary>Scheduled work kept for reuse once it is over.</summary>
internal interface IRecyclable
{
    bool IsOver { get; }

    /// <summary>Forgets the work that is over, keeping nothing of it alive.</summary>
    void Recycle();
}

internal static class Recycling
{
    /// <summary>Takes the items that are over off the list (the others keep their order) and keeps them for reuse.</summary>
    public static void TakeOutOver<T>(List<T> items, Stack<T> free)
        where T : class, IRecyclable
    {
        int kept = 0;
        for (int i = 0; i < items.Count; i++)
        {
            T item = items[i];
            if (item.IsOver)
            {
                item.Recycle();
                free.Push(item);
            }
            else
            {
                items[kept++] = item;
            }
        }
        items.RemoveRange(kept, items.Count - kept);
    }
}

namespace KwixBird.Server.Ranks;

/// <summary>
/// The leaderboard in memory as a list of sorted blocks: an update moves at most a block's worth of entries and a
/// rank adds up the sizes of the blocks before it, so both stay in microseconds at a million players.
/// </summary>
internal sealed class MemoryRankIndex : IRankIndex
{
    private const int BlockSize = 512;
    private static readonly Comparer<RankEntry> s_order = Comparer<RankEntry>.Create(RankEntry.Compare);

    private readonly Lock _lock = new();
    private readonly Dictionary<long, RankEntry> _byPlayer = [];
    private readonly List<List<RankEntry>> _blocks = [];

    public Task RebuildAsync(IReadOnlyList<RankEntry> all)
    {
        RankEntry[] sorted = [.. all];
        Array.Sort(sorted, s_order);
        lock (_lock)
        {
            _byPlayer.Clear();
            _blocks.Clear();
            foreach (RankEntry e in sorted) _byPlayer[e.PlayerId] = e;
            for (int i = 0; i < sorted.Length; i += BlockSize)
            {
                _blocks.Add(new List<RankEntry>(sorted.AsSpan(i, Math.Min(BlockSize, sorted.Length - i)).ToArray()));
            }
        }
        return Task.CompletedTask;
    }

    public Task UpdateAsync(RankEntry entry)
    {
        lock (_lock)
        {
            if (_byPlayer.TryGetValue(entry.PlayerId, out RankEntry held))
            {
                if (entry.Score <= held.Score) return Task.CompletedTask;
                Remove(held);
            }
            _byPlayer[entry.PlayerId] = entry;
            Insert(entry);
        }
        return Task.CompletedTask;
    }

    public Task RemoveAsync(long playerId)
    {
        lock (_lock)
        {
            if (_byPlayer.Remove(playerId, out RankEntry held)) Remove(held);
        }
        return Task.CompletedTask;
    }

    public Task<long> CountAsync()
    {
        lock (_lock) return Task.FromResult((long)_byPlayer.Count);
    }

    public Task<IReadOnlyList<RankedEntry>> TopAsync(int offset, int count)
    {
        lock (_lock) return Task.FromResult(Slice(offset, count));
    }

    public Task<IReadOnlyList<RankedEntry>> AroundAsync(long playerId, int before, int after)
    {
        lock (_lock)
        {
            if (!_byPlayer.TryGetValue(playerId, out RankEntry entry))
            {
                return Task.FromResult<IReadOnlyList<RankedEntry>>([]);
            }
            int position = PositionOf(entry);
            int first = Math.Max(0, position - before);
            return Task.FromResult(Slice(first, position - first + 1 + after));
        }
    }

    private IReadOnlyList<RankedEntry> Slice(int offset, int count)
    {
        var rows = new List<RankedEntry>(Math.Min(count, 128));
        int skipped = 0;
        foreach (List<RankEntry> block in _blocks)
        {
            if (rows.Count >= count) break;
            if (skipped + block.Count <= offset)
            {
                skipped += block.Count;
                continue;
            }
            for (int i = Math.Max(0, offset - skipped); i < block.Count && rows.Count < count; i++)
            {
                rows.Add(new RankedEntry(skipped + i + 1, block[i]));
            }
            skipped += block.Count;
        }
        return rows;
    }

    private int PositionOf(RankEntry entry)
    {
        int blockIndex = BlockOf(entry);
        int before = 0;
        for (int i = 0; i < blockIndex; i++) before += _blocks[i].Count;
        return before + _blocks[blockIndex].BinarySearch(entry, s_order);
    }

    /// <summary>The first block whose last entry does not come before <paramref name="entry"/> (the last block when all do).</summary>
    private int BlockOf(RankEntry entry)
    {
        int low = 0, high = _blocks.Count - 1;
        while (low < high)
        {
            int middle = (low + high) / 2;
            if (RankEntry.Compare(_blocks[middle][^1], entry) < 0) low = middle + 1;
            else high = middle;
        }
        return low;
    }

    private void Insert(RankEntry entry)
    {
        if (_blocks.Count == 0)
        {
            _blocks.Add([entry]);
            return;
        }
        int blockIndex = BlockOf(entry);
        List<RankEntry> block = _blocks[blockIndex];
        int at = block.BinarySearch(entry, s_order);
        block.Insert(at < 0 ? ~at : at, entry);
        if (block.Count >= 2 * BlockSize)
        {
            _blocks.Insert(blockIndex + 1, block.GetRange(BlockSize, block.Count - BlockSize));
            block.RemoveRange(BlockSize, block.Count - BlockSize);
        }
    }

    private void Remove(RankEntry entry)
    {
        int blockIndex = BlockOf(entry);
        List<RankEntry> block = _blocks[blockIndex];
        block.RemoveAt(block.BinarySearch(entry, s_order));
        if (block.Count == 0) _blocks.RemoveAt(blockIndex);
    }
}

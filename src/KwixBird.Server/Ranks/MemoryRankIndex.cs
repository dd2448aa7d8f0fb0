namespace KwixBird.Server.Ranks;

/// <summary>
/// The leaderboard in memory as a list of sorted blocks with a Fenwick tree over their sizes: an update moves at
/// most a block's worth of entries, and a rank or an offset is found in O(log blocks), so both stay in
/// microseconds at a million players. Reads share the lock and run side by side; only updates take it alone.
/// </summary>
internal sealed class MemoryRankIndex(int blockSize = 512) : IRankIndex
{
    private static readonly Comparer<RankEntry> s_order = Comparer<RankEntry>.Create(RankEntry.Compare);

    private readonly ReaderWriterLockSlim _lock = new(LockRecursionPolicy.NoRecursion);
    private readonly Dictionary<long, RankEntry> _byPlayer = [];
    private readonly List<List<RankEntry>> _blocks = [];

    /// <summary>Fenwick tree of the blocks' sizes, 1-based: the sum of the sizes of the blocks before any block in O(log n).</summary>
    private int[] _sizes = [0];

    public Task<bool> RebuildAsync(IReadOnlyList<RankEntry> all)
    {
        RankEntry[] sorted = [.. all];
        Array.Sort(sorted, s_order);
        _lock.EnterWriteLock();
        try
        {
            _byPlayer.Clear();
            _blocks.Clear();
            foreach (RankEntry e in sorted) _byPlayer[e.PlayerId] = e;
            for (int i = 0; i < sorted.Length; i += blockSize)
            {
                _blocks.Add(new List<RankEntry>(sorted.AsSpan(i, Math.Min(blockSize, sorted.Length - i)).ToArray()));
            }
            RebuildSizes();
        }
        finally
        {
            _lock.ExitWriteLock();
        }
        return Task.FromResult(true);
    }

    public Task UpdateAsync(RankEntry entry)
    {
        _lock.EnterWriteLock();
        try
        {
            if (_byPlayer.TryGetValue(entry.PlayerId, out RankEntry held))
            {
                if (entry.Score <= held.Score) return Task.CompletedTask;
                Remove(held);
            }
            _byPlayer[entry.PlayerId] = entry;
            Insert(entry);
        }
        finally
        {
            _lock.ExitWriteLock();
        }
        return Task.CompletedTask;
    }

    public Task RemoveAsync(long playerId)
    {
        _lock.EnterWriteLock();
        try
        {
            if (_byPlayer.Remove(playerId, out RankEntry held)) Remove(held);
        }
        finally
        {
            _lock.ExitWriteLock();
        }
        return Task.CompletedTask;
    }

    public Task<long> CountAsync()
    {
        _lock.EnterReadLock();
        try
        {
            return Task.FromResult((long)_byPlayer.Count);
        }
        finally
        {
            _lock.ExitReadLock();
        }
    }

    public Task<IReadOnlyList<RankedEntry>> TopAsync(int offset, int count)
    {
        _lock.EnterReadLock();
        try
        {
            return Task.FromResult(Slice(offset, count));
        }
        finally
        {
            _lock.ExitReadLock();
        }
    }

    public Task<IReadOnlyList<RankedEntry>> AroundAsync(long playerId, int before, int after)
    {
        _lock.EnterReadLock();
        try
        {
            if (!_byPlayer.TryGetValue(playerId, out RankEntry entry))
            {
                return Task.FromResult<IReadOnlyList<RankedEntry>>([]);
            }
            int position = PositionOf(entry);
            int first = Math.Max(0, position - before);
            return Task.FromResult(Slice(first, position - first + 1 + after));
        }
        finally
        {
            _lock.ExitReadLock();
        }
    }

    private IReadOnlyList<RankedEntry> Slice(int offset, int count)
    {
        var rows = new List<RankedEntry>(Math.Min(count, 128));
        (int blockIndex, int within) = Locate(offset);
        int rank = offset + 1;
        for (; blockIndex < _blocks.Count && rows.Count < count; blockIndex++, within = 0)
        {
            List<RankEntry> block = _blocks[blockIndex];
            for (int i = within; i < block.Count && rows.Count < count; i++)
            {
                rows.Add(new RankedEntry(rank++, block[i]));
            }
        }
        return rows;
    }

    private int PositionOf(RankEntry entry)
    {
        int blockIndex = BlockOf(entry);
        return SizesBefore(blockIndex) + _blocks[blockIndex].BinarySearch(entry, s_order);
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
            RebuildSizes();
            return;
        }
        int blockIndex = BlockOf(entry);
        List<RankEntry> block = _blocks[blockIndex];
        int at = block.BinarySearch(entry, s_order);
        block.Insert(at < 0 ? ~at : at, entry);
        if (block.Count >= 2 * blockSize)
        {
            _blocks.Insert(blockIndex + 1, block.GetRange(blockSize, block.Count - blockSize));
            block.RemoveRange(blockSize, block.Count - blockSize);
            RebuildSizes();
        }
        else
        {
            AddToSize(blockIndex, 1);
        }
    }

    private void Remove(RankEntry entry)
    {
        int blockIndex = BlockOf(entry);
        List<RankEntry> block = _blocks[blockIndex];
        block.RemoveAt(block.BinarySearch(entry, s_order));
        if (block.Count == 0)
        {
            _blocks.RemoveAt(blockIndex);
            RebuildSizes();
        }
        else
        {
            AddToSize(blockIndex, -1);
        }
    }

    /// <summary>Builds the tree anew in O(n): after a block is split or dropped, which is rare.</summary>
    private void RebuildSizes()
    {
        _sizes = new int[_blocks.Count + 1];
        for (int i = 1; i <= _blocks.Count; i++)
        {
            _sizes[i] += _blocks[i - 1].Count;
            int parent = i + (i & -i);
            if (parent <= _blocks.Count) _sizes[parent] += _sizes[i];
        }
    }

    private void AddToSize(int blockIndex, int change)
    {
        for (int i = blockIndex + 1; i < _sizes.Length; i += i & -i) _sizes[i] += change;
    }

    private int SizesBefore(int blockIndex)
    {
        int sum = 0;
        for (int i = blockIndex; i > 0; i -= i & -i) sum += _sizes[i];
        return sum;
    }

    /// <summary>The block that holds the entry at 0-based <paramref name="offset"/>, and its place in that block.</summary>
    private (int Block, int Within) Locate(int offset)
    {
        int position = 0, rest = offset;
        for (int step = _sizes.Length - 1 == 0 ? 0 : 1 << (31 - int.LeadingZeroCount(_sizes.Length - 1)); step > 0; step >>= 1)
        {
            if (position + step < _sizes.Length && _sizes[position + step] <= rest)
            {
                position += step;
                rest -= _sizes[position];
            }
        }
        return (position, rest);
    }
}

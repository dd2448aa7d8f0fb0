/*
 * Forwards each call to the wrapped index and, once it has finished, reports the operation's name
 * and start timestamp to ServerMetrics. It adds no locking or state of its own, so ordering and
 * concurrency are those of the wrapped index.
 */
using System.Diagnostics;
using KwixBird.Server.Telemetry;

namespace KwixBird.Server.Ranks;

/// <summary>Times every operation of the index it wraps.</summary>
internal sealed class TimedRankIndex(IRankIndex index) : IRankIndex
{
    public async Task RebuildAsync(IReadOnlyList<RankEntry> all)
    {
        long start = Stopwatch.GetTimestamp();
        await index.RebuildAsync(all);
        ServerMetrics.Ranks("rebuild", start);
    }

    public async Task UpdateAsync(RankEntry entry)
    {
        long start = Stopwatch.GetTimestamp();
        await index.UpdateAsync(entry);
        // Reached only when the awaited update succeeds; one that throws goes to the caller
        // unrecorded.
        ServerMetrics.Ranks("update", start);
    }

    public async Task RemoveAsync(long playerId)
    {
        long start = Stopwatch.GetTimestamp();
        await index.RemoveAsync(playerId);
        ServerMetrics.Ranks("remove", start);
    }

    public async Task<long> CountAsync()
    {
        long start = Stopwatch.GetTimestamp();
        // Awaited into a local so that the metric covers the finished call, not just its start.
        long count = await index.CountAsync();
        ServerMetrics.Ranks("count", start);
        return count;
    }

    public async Task<IReadOnlyList<RankedEntry>> TopAsync(int offset, int count)
    {
        long start = Stopwatch.GetTimestamp();
        IReadOnlyList<RankedEntry> rows = await index.TopAsync(offset, count);
        ServerMetrics.Ranks("top", start);
        return rows;
    }

    public async Task<IReadOnlyList<RankedEntry>> AroundAsync(long playerId, int before, int after)
    {
        // Any wait for a lock inside the index counts towards the time.
        long start = Stopwatch.GetTimestamp();
        IReadOnlyList<RankedEntry> rows = await index.AroundAsync(playerId, before, after);
        ServerMetrics.Ranks("around", start);
        return rows;
    }
}

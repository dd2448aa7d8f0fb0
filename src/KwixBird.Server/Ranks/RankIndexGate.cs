using System.Diagnostics;
using KwixBird.Server.Telemetry;

namespace KwixBird.Server.Ranks;

/// <summary>
/// Holds rank reads and updates back until the index has been filled from the store, so the server can take other
/// requests (sign-in, push, analytics) while a large board loads, and every rank it gives is already exact.
/// Times every operation of the index for the metrics.
/// </summary>
internal sealed class RankIndexGate(IRankIndex index) : IRankIndex
{
    private readonly TaskCompletionSource _filled = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes once the index is filled; faults when filling failed.</summary>
    public Task Fill => _filled.Task;

    public async Task RebuildAsync(IReadOnlyList<RankEntry> all)
    {
        try
        {
            long start = Stopwatch.GetTimestamp();
            await index.RebuildAsync(all);
            ServerMetrics.Ranks("rebuild", start);
            _filled.TrySetResult();
        }
        catch (Exception e)
        {
            _filled.TrySetException(e);
            throw;
        }
    }

    /// <summary>Fills the index from <paramref name="load"/> in the background; rank requests wait for it.</summary>
    public void FillInBackground(Func<Task<List<RankEntry>>> load) =>
        _ = Task.Run(async () =>
        {
            try
            {
                await RebuildAsync(await load());
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _filled.TrySetException(e);
            }
        });

    public async Task UpdateAsync(RankEntry entry)
    {
        await _filled.Task;
        long start = Stopwatch.GetTimestamp();
        await index.UpdateAsync(entry);
        ServerMetrics.Ranks("update", start);
    }

    public async Task RemoveAsync(long playerId)
    {
        await _filled.Task;
        long start = Stopwatch.GetTimestamp();
        await index.RemoveAsync(playerId);
        ServerMetrics.Ranks("remove", start);
    }

    public async Task<long> CountAsync()
    {
        await _filled.Task;
        long start = Stopwatch.GetTimestamp();
        long count = await index.CountAsync();
        ServerMetrics.Ranks("count", start);
        return count;
    }

    public async Task<IReadOnlyList<RankedEntry>> TopAsync(int offset, int count)
    {
        await _filled.Task;
        long start = Stopwatch.GetTimestamp();
        IReadOnlyList<RankedEntry> rows = await index.TopAsync(offset, count);
        ServerMetrics.Ranks("top", start);
        return rows;
    }

    public async Task<IReadOnlyList<RankedEntry>> AroundAsync(long playerId, int before, int after)
    {
        await _filled.Task;
        long start = Stopwatch.GetTimestamp();
        IReadOnlyList<RankedEntry> rows = await index.AroundAsync(playerId, before, after);
        ServerMetrics.Ranks("around", start);
        return rows;
    }
}

using System.Diagnostics;
using KwixBird.Server.Telemetry;

namespace KwixBird.Server.Ranks;

/// <summary>
/// Stands between the server and its rank index. Rank reads and updates wait until the index has been filled from
/// the store, so the server can take other requests (sign-in, push, analytics) while a large board loads, and every
/// rank it gives is already exact. The store is the record: an update the index could not take (its server was
/// out of reach after the store had committed) is not the reporter's failure, so the index is repaired from the
/// store in the background until it takes it. A shared index that another instance filled is repaired from the
/// store at start too, since an instance may have stopped between a commit and its rank update. Times every
/// operation of the index for the metrics.
/// </summary>
internal sealed partial class RankIndexGate(IRankIndex index, ILogger<RankIndexGate> logger) : IRankIndex, IDisposable
{
    private const int RepairBatch = 1_000;
    private static readonly TimeSpan s_firstRetry = TimeSpan.FromMilliseconds(200);
    private static readonly TimeSpan s_longestRetry = TimeSpan.FromSeconds(30);

    private readonly TaskCompletionSource _filled = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Lock _repairLock = new();
    private readonly CancellationTokenSource _stopping = new();
    private Func<Task<List<RankEntry>>> _load = () => Task.FromResult(new List<RankEntry>());
    private Task _repair = Task.CompletedTask;
    private bool _repairAgain;

    /// <summary>Completes once the index is filled; faults when filling failed.</summary>
    public Task Fill => _filled.Task;

    public async Task<bool> RebuildAsync(IReadOnlyList<RankEntry> all)
    {
        try
        {
            long start = Stopwatch.GetTimestamp();
            bool replaced = await index.RebuildAsync(all);
            ServerMetrics.Ranks("rebuild", start);
            _filled.TrySetResult();
            return replaced;
        }
        catch (Exception e)
        {
            _filled.TrySetException(e);
            throw;
        }
    }

    /// <summary>Fills the index from <paramref name="load"/> in the background; rank requests wait for it.</summary>
    public void FillInBackground(Func<Task<List<RankEntry>>> load)
    {
        _load = load;
        _ = Task.Run(async () =>
        {
            try
            {
                List<RankEntry> all = await load();
                if (!await RebuildAsync(all))
                {
                    StartRepair();
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _filled.TrySetException(e);
            }
        });
    }

    public async Task UpdateAsync(RankEntry entry)
    {
        await _filled.Task;
        long start = Stopwatch.GetTimestamp();
        try
        {
            await index.UpdateAsync(entry);
            ServerMetrics.Ranks("update", start);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            UpdateFailed(logger, entry.PlayerId, e.Message);
            StartRepair();
        }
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

    /// <summary>Starts a repair, or asks the one under way to run once more (it may have read the store before the failed update's commit).</summary>
    private void StartRepair()
    {
        lock (_repairLock)
        {
            if (!_repair.IsCompleted)
            {
                _repairAgain = true;
                return;
            }
            _repair = Task.Run(RepairAsync);
        }
    }

    /// <summary>
    /// Offers every stored best to the index again. Updates keep the better entry whatever their order, so neither
    /// the offers nor the reports that go on meanwhile can undo each other.
    /// </summary>
    private async Task RepairAsync()
    {
        TimeSpan wait = s_firstRetry;
        while (!_stopping.IsCancellationRequested)
        {
            try
            {
                List<RankEntry> all = await _load();
                for (int i = 0; i < all.Count; i += RepairBatch)
                {
                    await Task.WhenAll(all.Skip(i).Take(RepairBatch).Select(index.UpdateAsync));
                }
                RepairDone(logger, all.Count);
                lock (_repairLock)
                {
                    if (!_repairAgain) return;
                    _repairAgain = false;
                }
                wait = s_firstRetry;
            }
            catch (Exception e) when (e is not OutOfMemoryException && !_stopping.IsCancellationRequested)
            {
                RepairFailed(logger, wait.TotalSeconds, e.Message);
                await Task.Delay(wait, _stopping.Token).ContinueWith(static _ => { }, TaskScheduler.Default);
                wait = TimeSpan.FromTicks(Math.Min(wait.Ticks * 2, s_longestRetry.Ticks));
            }
            catch (Exception) when (_stopping.IsCancellationRequested)
            {
                return;
            }
        }
    }

    /// <summary>Stops a repair under way: the next instance repairs from the store at its start.</summary>
    public void Dispose() => _stopping.Cancel();

    [LoggerMessage(Level = LogLevel.Warning, Message = "The rank index did not take player {PlayerId}'s new best ({Reason}); it is repaired from the store")]
    private static partial void UpdateFailed(ILogger logger, long playerId, string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "The rank index could not be repaired from the store yet ({Reason}); trying again in {Seconds} s")]
    private static partial void RepairFailed(ILogger logger, double seconds, string reason);

    [LoggerMessage(Level = LogLevel.Information, Message = "The rank index was repaired from the store's {Count} bests")]
    private static partial void RepairDone(ILogger logger, int count);
}

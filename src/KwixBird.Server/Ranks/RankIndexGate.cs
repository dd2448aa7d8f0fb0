namespace KwixBird.Server.Ranks;

/// <summary>
/// Holds rank reads and updates back until the index has been filled from the store, so the server can take other
/// requests (sign-in, push, analytics) while a large board loads, and every rank it gives is already exact.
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
            await index.RebuildAsync(all);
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
        await index.UpdateAsync(entry);
    }

    public async Task RemoveAsync(long playerId)
    {
        await _filled.Task;
        await index.RemoveAsync(playerId);
    }

    public async Task<long> CountAsync()
    {
        await _filled.Task;
        return await index.CountAsync();
    }

    public async Task<IReadOnlyList<RankedEntry>> TopAsync(int offset, int count)
    {
        await _filled.Task;
        return await index.TopAsync(offset, count);
    }

    public async Task<IReadOnlyList<RankedEntry>> AroundAsync(long playerId, int before, int after)
    {
        await _filled.Task;
        return await index.AroundAsync(playerId, before, after);
    }
}

using KwixBird.Server.Ranks;
using StackExchange.Redis;

namespace KwixBird.Server.Tests;

public class RankIndexTests
{
    /// <summary>The memory index also with tiny blocks, so that blocks split, empty and go while the test runs.</summary>
    public static TheoryData<string> Indexes => ["memory", "memory-small-blocks", "redis"];

    [SkippableTheory]
    [MemberData(nameof(Indexes))]
    public async Task Ranks_match_a_full_sort_after_a_rebuild_and_out_of_order_updates(string kind)
    {
        (IRankIndex index, IAsyncDisposable? owner) = await OpenAsync(kind);
        await using IAsyncDisposable _ = owner ?? new Nothing();
        var random = new Random(7);
        // Few distinct scores and times, so ties on score and on time both happen.
        RankEntry NewEntry(long player) => new(player, random.Next(0, 40), random.Next(0, 5));
        var best = Enumerable.Range(1, 400).Select(p => NewEntry(p)).ToDictionary(e => e.PlayerId);
        await index.RebuildAsync(best.Values.ToList());
        for (int i = 0; i < 600; i++)
        {
            RankEntry update = NewEntry(random.Next(1, 500));
            // Only better scores reach the index from the store, but stale ones may arrive late: both must be handled.
            await index.UpdateAsync(update);
            if (!best.TryGetValue(update.PlayerId, out RankEntry held) || update.Score > held.Score) best[update.PlayerId] = update;
            if (i % 5 == 0)
            {
                // Moderation takes rows off, some of players never ranked.
                long removed = random.Next(1, 520);
                await index.RemoveAsync(removed);
                best.Remove(removed);
            }
        }

        List<RankEntry> expected = best.Values.Order(Comparer<RankEntry>.Create(RankEntry.Compare)).ToList();
        Assert.Equal(expected.Count, await index.CountAsync());
        Assert.Equal(expected, (await index.TopAsync(0, expected.Count + 10)).Select(r => r.Entry));
        Assert.Equal(Enumerable.Range(101, 20).Select(i => (long)i), (await index.TopAsync(100, 20)).Select(r => r.Rank));
        foreach (int position in new[] { 0, 1, 217, expected.Count - 1 })
        {
            IReadOnlyList<RankedEntry> around = await index.AroundAsync(expected[position].PlayerId, 3, 2);
            int first = Math.Max(0, position - 3);
            Assert.Equal(expected.Skip(first).Take(Math.Min(expected.Count, position + 3) - first), around.Select(r => r.Entry));
            Assert.Equal(first + 1, around[0].Rank);
        }
        Assert.Empty(await index.AroundAsync(10_000, 3, 3));
    }

    private static async Task<(IRankIndex, IAsyncDisposable?)> OpenAsync(string kind)
    {
        if (kind == "memory") return (new MemoryRankIndex(), null);
        if (kind == "memory-small-blocks") return (new MemoryRankIndex(blockSize: 4), null);
        Skip.If(Services.Redis is null, "KWIXBIRD_REDIS is not set (scripts/services.sh start prints it)");
        ConnectionMultiplexer redis = await ConnectionMultiplexer.ConnectAsync(Services.Redis!);
        return (new RedisRankIndex(redis, $"test:{Guid.NewGuid():N}:"), redis);
    }

    private sealed class Nothing : IAsyncDisposable
    {
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}

namespace KwixBird.Server.Ranks;

/// <summary>The leaderboard's order, answering exact ranks without scanning the store.</summary>
internal interface IRankIndex
{
    /// <summary>
    /// Replaces the whole index with the store's scores; false when a shared index was left as it was, since it
    /// already held as many players (another instance had filled it).
    /// </summary>
    Task<bool> RebuildAsync(IReadOnlyList<RankEntry> all);

    /// <summary>Records a player's new best; an entry that does not beat the one held is ignored, so updates may arrive in any order.</summary>
    Task UpdateAsync(RankEntry entry);

    /// <summary>Takes a player off the board; nothing happens when the player has no entry.</summary>
    Task RemoveAsync(long playerId);

    Task<long> CountAsync();

    Task<IReadOnlyList<RankedEntry>> TopAsync(int offset, int count);

    /// <summary>Up to <paramref name="before"/> entries above the player, the player, and up to <paramref name="after"/> below; empty when unranked.</summary>
    Task<IReadOnlyList<RankedEntry>> AroundAsync(long playerId, int before, int after);
}

/*
 * Keeps the leaderboard's order in Redis under two keys: a sorted set of encoded members with
 * their scores, and a hash from player id to that player's member. The hash is what lets a
 * player's row be found, since the member also contains the time. Updates and removals run as Lua
 * scripts, so both keys change in one atomic step. RebuildAsync loads both from the store's
 * entries, and the read methods turn members back into entries and zero-based positions into ranks
 * from 1.
 */
using System.Globalization;
using StackExchange.Redis;

namespace KwixBird.Server.Ranks;

/// <summary>
/// The leaderboard as a Redis sorted set, shared by every server instance. Equal scores are ordered by member, so
/// a member is "time:player" with both parts stored as (long.MaxValue − value), zero-padded: a reverse range then
/// lists the earlier achiever and then the lower player id first, as <see cref="RankEntry.Compare"/> does.
/// A hash maps each player to their member. Scores are exact up to 2^53, far beyond what the score check lets through.
/// </summary>
internal sealed class RedisRankIndex(IConnectionMultiplexer redis, string keyPrefix) : IRankIndex
{
    /// <summary>
    /// Entries sent per command during a rebuild: 25,000 players go in batches of 10,000, 10,000
    /// and 5,000.
    /// </summary>
    private const int LoadBatch = 10_000;

    /// <summary>
    /// Keeps a player's best score: with 50 held, a new 50 returns 0 and the earlier time stands,
    /// while 60 replaces it. The old member must be removed first, because a new time makes a
    /// different member and the player would otherwise have two rows.
    /// </summary>
    private static readonly LuaScript s_update = LuaScript.Prepare(
        """
        local old = redis.call('HGET', @members, @player)
        if old then
          local held = tonumber(redis.call('ZSCORE', @board, old))
          if held and held >= tonumber(@score) then return 0 end
          redis.call('ZREM', @board, old)
        end
        redis.call('ZADD', @board, @score, @member)
        redis.call('HSET', @members, @player, @member)
        return 1
        """);

    /// <summary>
    /// The member has to be read from the hash before it can be removed from the set; a player
    /// without one changes nothing.
    /// </summary>
    private static readonly LuaScript s_remove = LuaScript.Prepare(
        """
        local old = redis.call('HGET', @members, @player)
        if old then
          redis.call('ZREM', @board, old)
          redis.call('HDEL', @members, @player)
        end
        return 0
        """);

    /// <summary>
    /// With rank 2, before 5 and after 1, first is -3 and becomes 0, and rows 0 to 3 are returned.
    /// The clamp matters because Redis counts negative indexes from the end. The first index is put
    /// ahead of the rows so that the caller can number them.
    /// </summary>
    private static readonly LuaScript s_around = LuaScript.Prepare(
        """
        local member = redis.call('HGET', @members, @player)
        if not member then return {} end
        local rank = redis.call('ZREVRANK', @board, member)
        local first = rank - tonumber(@before)
        if first < 0 then first = 0 end
        local rows = redis.call('ZREVRANGE', @board, first, rank + tonumber(@after), 'WITHSCORES')
        table.insert(rows, 1, first)
        return rows
        """);

    private readonly RedisKey _board = keyPrefix + "ranks:highed_scores";
    private readonly RedisKey _members = keyPrefix + "ranks:highed_scores:members";

    private IDatabase Db => redis.GetDatabase();

    /// <summary>Refills the set from the store unless it already holds as many players (another instance filled it).</summary>
    public async Task<bool> RebuildAsync(IReadOnlyList<RankEntry> all)
    {
        // Compares only the sizes of both keys with the list, not their contents; false means
        // nothing was reloaded.
        if (await CountAsync() == all.Count && await Db.HashLengthAsync(_members) == all.Count)
        {
            return false;
        }
        // Both keys are cleared first, so players missing from the list do not linger.
        await Db.KeyDeleteAsync([_board, _members]);
        for (int i = 0; i < all.Count; i += LoadBatch)
        {
            IEnumerable<RankEntry> part = all.Skip(i).Take(LoadBatch);
            await Task.WhenAll(
                Db.SortedSetAddAsync(_board, part.Select(e => new SortedSetEntry(Member(e), e.Score)).ToArray()),
                Db.HashSetAsync(_members, part.Select(e => new HashEntry(e.PlayerId, Member(e))).ToArray()));
        }
        return true;
    }

    public Task UpdateAsync(RankEntry entry) =>
        Db.ScriptEvaluateAsync(s_update, new
        {
            board = _board,
            members = _members,
            player = entry.PlayerId,
            score = entry.Score,
            member = Member(entry),
        });

    public Task RemoveAsync(long playerId) =>
        Db.ScriptEvaluateAsync(s_remove, new { board = _board, members = _members, player = playerId });

    public Task<long> CountAsync() => Db.SortedSetLengthAsync(_board);

    public async Task<IReadOnlyList<RankedEntry>> TopAsync(int offset, int count)
    {
        // Without this, offset 0 and count 0 would ask for 0 to -1, which Redis reads as the whole
        // set.
        if (count <= 0) return [];
        // The end index is inclusive: offset 10 and count 5 read positions 10 to 14, reported as
        // ranks 11 to 15.
        SortedSetEntry[] rows = await Db.SortedSetRangeByRankWithScoresAsync(_board, offset, offset + count - 1, Order.Descending);
        return rows.Select((row, i) => new RankedEntry(offset + i + 1, Entry(row.Element, row.Score))).ToList();
    }

    public async Task<IReadOnlyList<RankedEntry>> AroundAsync(long playerId, int before, int after)
    {
        RedisResult[] reply = (RedisResult[])(await Db.ScriptEvaluateAsync(s_around, new
        {
            board = _board,
            members = _members,
            player = playerId,
            before,
            after,
        }))!;
        // An empty reply means the player has no entry in the hash.
        if (reply.Length == 0) return [];
        long first = (long)reply[0];
        var rows = new List<RankedEntry>((reply.Length - 1) / 2);
        for (int i = 1; i + 1 < reply.Length; i += 2)
        {
            // After the first index the reply alternates member and score. rows.Count grows with
            // each row, so a first index of 4 gives ranks 5, 6 and so on.
            rows.Add(new RankedEntry(first + rows.Count + 1, Entry((RedisValue)reply[i], double.Parse((string)reply[i + 1]!, CultureInfo.InvariantCulture))));
        }
        return rows;
    }

    /// <summary>
    /// For times and ids of zero or more, both parts are exactly 19 digits, so text order equals
    /// number order. Player 7 ends in 800 and player 9 in 798, so a descending read lists 7 first
    /// on a tie.
    /// </summary>
    private static string Member(RankEntry e) =>
        string.Create(CultureInfo.InvariantCulture, $"{long.MaxValue - e.AchievedAt:D19}:{long.MaxValue - e.PlayerId:D19}");

    /// <summary>
    /// Undoes Member: characters 0 to 18 are the time, 19 is the colon and the player starts at 20,
    /// so both methods must change together.
    /// </summary>
    private static RankEntry Entry(RedisValue member, double score)
    {
        string text = member!;
        long time = long.MaxValue - long.Parse(text.AsSpan(0, 19), CultureInfo.InvariantCulture);
        long player = long.MaxValue - long.Parse(text.AsSpan(20), CultureInfo.InvariantCulture);
        return new RankEntry(player, (long)score, time);
    }
}

using KwixBird.Protocol;

namespace KwixBird.Server.Store;

/// <summary>One of the player's achievements and when it was first unlocked (null: not yet).</summary>
internal sealed record AchievementState(string Id, long? UnlockedAt);

/// <summary>The score achievements; an unlock is kept with the time it first happened.</summary>
internal sealed class Achievements(Database database, TimeProvider time)
{
    /// <summary>Unlocks (or finds already unlocked) an achievement; returns when it was first unlocked and whether that was now.</summary>
    public Task<(long UnlockedAt, bool New)> UnlockAsync(long playerId, string id) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            long now = time.NowMs();
            int added = await connection.Execute(transaction,
                "INSERT INTO achievements (player_id, achievement, unlocked_at) VALUES (@player, @id, @now) ON CONFLICT (player_id, achievement) DO NOTHING",
                ("@player", playerId), ("@id", id), ("@now", now));
            if (added == 1)
            {
                return (now, true);
            }
            object? first = await connection.Scalar(transaction, "SELECT unlocked_at FROM achievements WHERE player_id = @player AND achievement = @id",
                ("@player", playerId), ("@id", id));
            return (Convert.ToInt64(first, System.Globalization.CultureInfo.InvariantCulture), false);
        });

    public async Task<List<AchievementState>> ListAsync(long playerId)
    {
        Dictionary<string, long> unlocked = (await database.ReadAsync(connection => connection.Rows(null,
            "SELECT achievement, unlocked_at FROM achievements WHERE player_id = @player",
            r => (Id: r.GetString(0), At: r.GetInt64(1)), ("@player", playerId)))).ToDictionary(r => r.Id, r => r.At);
        return AchievementIds.All.Select(id => new AchievementState(id, unlocked.TryGetValue(id, out long at) ? at : null)).ToList();
    }
}

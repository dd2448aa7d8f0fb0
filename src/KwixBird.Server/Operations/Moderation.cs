using KwixBird.Server.Ranks;
using KwixBird.Server.Store;
using Microsoft.Extensions.Caching.Memory;

namespace KwixBird.Server.Operations;

/// <summary>A leaderboard row as operators see it: with the device behind the player.</summary>
internal sealed record OperatorRow(long Rank, long PlayerId, string DeviceId, string DisplayName, long Score, long AchievedAt);

/// <summary>A sign-in of a device that operators have banned; answered 403.</summary>
internal sealed class DeviceBannedException() : BadHttpRequestException("This device is banned.", StatusCodes.Status403Forbidden);

/// <summary>What operators do to keep the board honest: look at the top, take a row off, ban a device.</summary>
internal sealed class Moderation(Database database, IRankIndex ranks, IMemoryCache cache, TimeProvider time)
{
    /// <summary>Below what either store takes as parameters in one statement.</summary>
    private const int IdsPerQuery = 500;

    public async Task<List<OperatorRow>> TopAsync(int count)
    {
        IReadOnlyList<RankedEntry> top = await ranks.TopAsync(0, count);
        Dictionary<long, (string Device, string Name)> players = [];
        foreach (RankedEntry[] chunk in top.Chunk(IdsPerQuery))
        {
            (string placeholders, (string, object?)[] ids) = Sql.InList([.. chunk.Select(row => row.Entry.PlayerId)]);
            foreach ((long id, string device, string name) in await database.ReadAsync(connection => connection.Rows(null,
                $"SELECT id, device_id, display_name FROM players WHERE id IN ({placeholders})", r => (r.GetInt64(0), r.GetString(1), r.GetString(2)), ids)))
            {
                players[id] = (device, name);
            }
        }
        return [.. top.Select(r =>
        {
            (string device, string name) = players.GetValueOrDefault(r.Entry.PlayerId, ("", ""));
            return new OperatorRow(r.Rank, r.Entry.PlayerId, device, name, r.Entry.Score, r.Entry.AchievedAt);
        })];
    }

    /// <summary>Deletes the player's best from the board; false when the player had none.</summary>
    public async Task<bool> RemoveScoreAsync(long playerId)
    {
        int removed = await database.WriteAsync((connection, transaction) =>
            connection.Execute(transaction, "DELETE FROM scores WHERE player_id = @player", ("@player", playerId)));
        await ranks.RemoveAsync(playerId);
        return removed > 0;
    }

    /// <summary>
    /// Bans the device: it cannot sign in again, its player's tokens stop working and its row leaves the board.
    /// The player id, or null when the device never signed in (the ban holds for when it does).
    /// </summary>
    public async Task<long?> BanDeviceAsync(string deviceId, string reason)
    {
        (long? player, List<string> tokenHashes) = await database.WriteAsync(async (connection, transaction) =>
        {
            await connection.Execute(transaction,
                "INSERT INTO banned_devices (device_id, reason, banned_at) VALUES (@device, @reason, @now) ON CONFLICT (device_id) DO UPDATE SET reason = excluded.reason",
                ("@device", deviceId), ("@reason", reason), ("@now", time.NowMs()));
            object? id = await connection.Scalar(transaction, "SELECT id FROM players WHERE device_id = @device", ("@device", deviceId));
            if (id is null)
            {
                return ((long?)null, new List<string>());
            }
            long playerId = Convert.ToInt64(id, System.Globalization.CultureInfo.InvariantCulture);
            List<string> hashes = await connection.Rows(transaction, "SELECT token_hash FROM access_tokens WHERE player_id = @player", r => r.GetString(0), ("@player", playerId));
            await connection.Execute(transaction, "DELETE FROM access_tokens WHERE player_id = @player", ("@player", playerId));
            await connection.Execute(transaction, "DELETE FROM refresh_tokens WHERE player_id = @player", ("@player", playerId));
            await connection.Execute(transaction, "DELETE FROM scores WHERE player_id = @player", ("@player", playerId));
            return ((long?)playerId, hashes);
        });
        foreach (string hash in tokenHashes) cache.Remove(hash);
        if (player is long banned) await ranks.RemoveAsync(banned);
        return player;
    }

    /// <summary>Lifts a ban; false when the device was not banned.</summary>
    public async Task<bool> UnbanDeviceAsync(string deviceId) =>
        await database.WriteAsync((connection, transaction) =>
            connection.Execute(transaction, "DELETE FROM banned_devices WHERE device_id = @device", ("@device", deviceId))) > 0;
}

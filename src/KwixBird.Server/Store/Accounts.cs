using System.Data.Common;
using KwixBird.Server.Operations;
using Microsoft.Extensions.Caching.Memory;

namespace KwixBird.Server.Store;

/// <summary>The tokens a sign-in hands out; only their hashes are stored.</summary>
internal sealed record Session(long PlayerId, string DisplayName, string AccessToken, long AccessExpiresAt, string RefreshToken);

/// <summary>Players, their device sign-in and their tokens.</summary>
internal sealed class Accounts(Database database, TimeProvider time, ServerSettings settings, IMemoryCache cache)
{
    /// <summary>Signs a device in, creating its player on first use; null when the secret does not match the device's.</summary>
    public Task<Session?> SignInDeviceAsync(string deviceId, string deviceSecret)
    {
        string secretHash = Secrets.Hash(deviceSecret);
        return database.WriteAsync<Session?>(async (connection, transaction) =>
        {
            if (await connection.Scalar(transaction, "SELECT 1 FROM banned_devices WHERE device_id = @device", ("@device", deviceId)) is not null)
            {
                throw new DeviceBannedException();
            }
            long now = time.NowMs();
            await connection.Execute(transaction,
                """
                INSERT INTO players (id, device_id, secret_hash, display_name, created_at, last_report_at)
                VALUES (@id, @device, @secret, @name, @now, @now) ON CONFLICT (device_id) DO NOTHING
                """,
                ("@id", Secrets.NewId()), ("@device", deviceId), ("@secret", secretHash), ("@name", DisplayNames.New()), ("@now", now));
            List<(long Id, string Hash, string Name)> rows = await connection.Rows(transaction,
                "SELECT id, secret_hash, display_name FROM players WHERE device_id = @device",
                r => (r.GetInt64(0), r.GetString(1), r.GetString(2)), ("@device", deviceId));
            (long id, string storedHash, string name) = rows[0];
            if (!Secrets.SameHash(storedHash, secretHash))
            {
                return null;
            }
            return await IssueAsync(connection, transaction, id, name, now);
        });
    }

    /// <summary>Trades a refresh token for a new pair; each refresh token works once. Null when unknown, used or expired.</summary>
    public Task<Session?> RefreshAsync(string refreshToken)
    {
        string hash = Secrets.Hash(refreshToken);
        return database.WriteAsync<Session?>(async (connection, transaction) =>
        {
            long now = time.NowMs();
            int claimed = await connection.Execute(transaction,
                "UPDATE refresh_tokens SET used_at = @now WHERE token_hash = @hash AND used_at IS NULL AND expires_at > @now",
                ("@now", now), ("@hash", hash));
            if (claimed == 0)
            {
                return null;
            }
            List<(long Id, string Name)> rows = await connection.Rows(transaction,
                "SELECT p.id, p.display_name FROM refresh_tokens t JOIN players p ON p.id = t.player_id WHERE t.token_hash = @hash",
                r => (r.GetInt64(0), r.GetString(1)), ("@hash", hash));
            return await IssueAsync(connection, transaction, rows[0].Id, rows[0].Name, now);
        });
    }

    /// <summary>
    /// The player an access token belongs to, or null when it is unknown or expired. A token read from the store is
    /// kept in memory; on a store that other instances share it is read again after
    /// <see cref="ServerSettings.SharedTokenCheckSeconds"/>, so a ban made on another instance reaches this one too.
    /// </summary>
    public async ValueTask<long?> PlayerOfAsync(string accessToken)
    {
        string hash = Secrets.Hash(accessToken);
        long now = time.NowMs();
        if (cache.TryGetValue(hash, out (long PlayerId, long ExpiresAt, long CheckAt) known) && known.CheckAt > now)
        {
            return known.ExpiresAt > now ? known.PlayerId : null;
        }
        List<(long PlayerId, long ExpiresAt)> rows = await database.ReadAsync(connection => connection.Rows(null,
            "SELECT player_id, expires_at FROM access_tokens WHERE token_hash = @hash",
            r => (r.GetInt64(0), r.GetInt64(1)), ("@hash", hash)));
        if (rows.Count == 0)
        {
            cache.Remove(hash);
            return null;
        }
        (long playerId, long expiresAt) = rows[0];
        long checkAt = string.IsNullOrEmpty(settings.PostgresConnection) ? long.MaxValue : now + settings.SharedTokenCheckSeconds * 1000L;
        cache.Set(hash, (playerId, expiresAt, checkAt), new MemoryCacheEntryOptions { Size = 1, AbsoluteExpiration = DateTimeOffset.FromUnixTimeMilliseconds(expiresAt) });
        return expiresAt > now ? playerId : null;
    }

    /// <summary>The display names of players; names never change, so those read once are kept in memory.</summary>
    public async Task<Dictionary<long, string>> DisplayNamesAsync(IReadOnlyCollection<long> playerIds)
    {
        var names = new Dictionary<long, string>(playerIds.Count);
        var missing = new List<long>();
        foreach (long id in playerIds)
        {
            if (cache.TryGetValue(new NameKey(id), out string? name)) names[id] = name!;
            else missing.Add(id);
        }
        if (missing.Count == 0)
        {
            return names;
        }
        (string placeholders, (string, object?)[] parameters) = Sql.InList(missing);
        foreach ((long id, string name) in await database.ReadAsync(connection => connection.Rows(null,
            $"SELECT id, display_name FROM players WHERE id IN ({placeholders})", r => (r.GetInt64(0), r.GetString(1)), parameters)))
        {
            names[id] = name;
            cache.Set(new NameKey(id), name, new MemoryCacheEntryOptions { Size = 1 });
        }
        return names;
    }

    private async Task<Session> IssueAsync(DbConnection connection, DbTransaction transaction, long playerId, string name, long now)
    {
        string access = Secrets.NewToken();
        string refresh = Secrets.NewToken();
        long accessExpires = now + settings.AccessTokenMinutes * 60_000L;
        await connection.Execute(transaction, "INSERT INTO access_tokens (token_hash, player_id, expires_at) VALUES (@hash, @player, @expires)",
            ("@hash", Secrets.Hash(access)), ("@player", playerId), ("@expires", accessExpires));
        await connection.Execute(transaction, "INSERT INTO refresh_tokens (token_hash, player_id, expires_at) VALUES (@hash, @player, @expires)",
            ("@hash", Secrets.Hash(refresh)), ("@player", playerId), ("@expires", now + settings.RefreshTokenDays * 86_400_000L));
        return new Session(playerId, name, access, accessExpires, refresh);
    }

    /// <summary>Cache key of a player's display name, apart from the token hashes in the same cache.</summary>
    private readonly record struct NameKey(long PlayerId);
}

using System.Data.Common;
using System.Globalization;
using KwixBird.Game;
using KwixBird.Protocol;
using KwixBird.Server.Runs;

namespace KwixBird.Server.Store;

/// <summary>One of the player's achievements and when it was first unlocked (null: not yet).</summary>
internal sealed record AchievementState(string Id, long? UnlockedAt);

/// <summary>What became of an achievement report: unlocked (now or before), or kept until a confirmed best reaches it.</summary>
internal sealed record AchievementReport(long? UnlockedAt, bool New);

/// <summary>
/// The score achievements. One unlocks once the player's confirmed best reaches its threshold: a report that comes
/// before (the game reports them as a run ends, before its score is confirmed) is kept, and unlocks when a
/// confirmed run reaches it. An unlock is kept with the time it first happened.
/// </summary>
internal sealed class Achievements(Database database, TimeProvider time)
{
    public Task<AchievementReport> ReportAsync(long playerId, string id) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            long now = time.NowMs();
            if (await UnlockedAtAsync(connection, transaction, playerId, id) is long unlockedAt)
            {
                return new AchievementReport(unlockedAt, false);
            }
            int threshold = SocialManager.Achievements.Thresholds.Single(a => a.Id == id).Threshold;
            if ((await RunBoards.ConfirmedBestAsync(connection, transaction, playerId) ?? -1) < threshold)
            {
                await connection.Execute(transaction,
                    "INSERT INTO pending_achievements (player_id, achievement, reported_at) VALUES (@player, @id, @now) ON CONFLICT (player_id, achievement) DO NOTHING",
                    ("@player", playerId), ("@id", id), ("@now", now));
                return new AchievementReport(null, false);
            }
            await connection.Execute(transaction,
                "INSERT INTO achievements (player_id, achievement, unlocked_at) VALUES (@player, @id, @now)",
                ("@player", playerId), ("@id", id), ("@now", now));
            return new AchievementReport(now, true);
        });

    /// <summary>Unlocks a kept report of the achievement, inside the transaction that confirmed a best reaching it.</summary>
    public static async Task UnlockPendingAsync(DbConnection connection, DbTransaction transaction, long playerId, string id, long now)
    {
        int kept = await connection.Execute(transaction, "DELETE FROM pending_achievements WHERE player_id = @player AND achievement = @id",
            ("@player", playerId), ("@id", id));
        if (kept == 1)
        {
            await connection.Execute(transaction,
                "INSERT INTO achievements (player_id, achievement, unlocked_at) VALUES (@player, @id, @now) ON CONFLICT (player_id, achievement) DO NOTHING",
                ("@player", playerId), ("@id", id), ("@now", now));
        }
    }

    public async Task<List<AchievementState>> ListAsync(long playerId)
    {
        Dictionary<string, long> unlocked = (await database.ReadAsync(connection => connection.Rows(null,
            "SELECT achievement, unlocked_at FROM achievements WHERE player_id = @player",
            r => (Id: r.GetString(0), At: r.GetInt64(1)), ("@player", playerId)))).ToDictionary(r => r.Id, r => r.At);
        return AchievementIds.All.Select(id => new AchievementState(id, unlocked.TryGetValue(id, out long at) ? at : null)).ToList();
    }

    private static async Task<long?> UnlockedAtAsync(DbConnection connection, DbTransaction transaction, long playerId, string id) =>
        await connection.Scalar(transaction, "SELECT unlocked_at FROM achievements WHERE player_id = @player AND achievement = @id",
            ("@player", playerId), ("@id", id)) is { } at
            ? Convert.ToInt64(at, CultureInfo.InvariantCulture)
            : null;
}

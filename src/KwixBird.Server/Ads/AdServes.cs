using System.Data.Common;
using KwixBird.Protocol;
using KwixBird.Server.Store;
using KwixBird.Server.Telemetry;

namespace KwixBird.Server.Ads;

/// <summary>An ad handed to an app: which app, which kind, which promoted game, and what has happened to it.</summary>
internal sealed record AdServe(string App, string Kind, string PackageId, long? ShownAt, long? ClickedAt, long? RewardedAt);

/// <summary>What a one-time step on an ad (impression, click, reward) came to.</summary>
internal enum AdStep
{
    Done,
    AlreadyDone,
    Unknown,
    NotAllowed,
}

/// <summary>
/// Every ad served, under the hash of its id (the id is the client's one-time proof for the ad's impression,
/// click and reward). Each step is a compare-and-set on its own column, so it counts once however often it is sent.
/// </summary>
internal sealed class AdServes(Database database, TimeProvider time)
{
    /// <summary>Records a served ad and returns its id, which only the client is given.</summary>
    public async Task<string> ServeAsync(string app, string kind, string packageId)
    {
        string id = Secrets.NewToken();
        ServerMetrics.AdFill(kind);
        await database.WriteAsync((connection, transaction) => connection.Execute(transaction,
            "INSERT INTO ad_serves (id_hash, app, kind, package_id, served_at) VALUES (@id, @app, @kind, @package, @now)",
            ("@id", Secrets.Hash(id)), ("@app", app), ("@kind", kind), ("@package", packageId), ("@now", time.NowMs())));
        return id;
    }

    public Task<AdStep> ShowAsync(string id) =>
        StepAsync(id, "UPDATE ad_serves SET shown_at = @now WHERE id_hash = @id AND shown_at IS NULL", _ => true);

    /// <summary>A click counts only on an ad that was shown.</summary>
    public Task<AdStep> ClickAsync(string id) =>
        StepAsync(id, "UPDATE ad_serves SET clicked_at = @now WHERE id_hash = @id AND clicked_at IS NULL AND shown_at IS NOT NULL",
            ad => ad.ShownAt is not null);

    /// <summary>A reward is granted once, only for a rewarded video that was shown.</summary>
    public Task<AdStep> RewardAsync(string id) =>
        StepAsync(id, "UPDATE ad_serves SET rewarded_at = @now WHERE id_hash = @id AND rewarded_at IS NULL AND shown_at IS NOT NULL AND kind = @video",
            ad => ad.Kind == AdKinds.Video && ad.ShownAt is not null, ("@video", AdKinds.Video));

    public Task<List<AdCount>> CountsAsync() =>
        database.ReadAsync(connection => connection.Rows(null,
            """
            SELECT app, kind, package_id, COUNT(*), COUNT(shown_at), COUNT(clicked_at), COUNT(rewarded_at) FROM ad_serves
            GROUP BY app, kind, package_id ORDER BY app, kind, package_id
            """,
            r => new AdCount(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5), r.GetInt64(6))));

    /// <summary>Runs a one-time step; when it changes nothing, tells why: done before, no such ad, or not allowed for this ad.</summary>
    private Task<AdStep> StepAsync(string id, string update, Func<AdServe, bool> allowed, params (string Name, object? Value)[] more) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            int changed = await connection.Execute(transaction, update, [("@id", Secrets.Hash(id)), ("@now", time.NowMs()), .. more]);
            if (changed == 1)
            {
                return AdStep.Done;
            }
            AdServe? ad = await FindAsync(connection, transaction, id);
            return ad is null ? AdStep.Unknown : allowed(ad) ? AdStep.AlreadyDone : AdStep.NotAllowed;
        });

    private static async Task<AdServe?> FindAsync(DbConnection connection, DbTransaction? transaction, string id)
    {
        List<AdServe> rows = await connection.Rows(transaction,
            "SELECT app, kind, package_id, shown_at, clicked_at, rewarded_at FROM ad_serves WHERE id_hash = @id",
            r => new AdServe(r.GetString(0), r.GetString(1), r.GetString(2), NullableLong(r, 3), NullableLong(r, 4), NullableLong(r, 5)),
            ("@id", Secrets.Hash(id)));
        return rows.Count == 0 ? null : rows[0];
    }

    private static long? NullableLong(DbDataReader r, int column) => r.IsDBNull(column) ? null : r.GetInt64(column);
}

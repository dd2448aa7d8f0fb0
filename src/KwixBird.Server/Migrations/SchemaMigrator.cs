using System.Globalization;
using KwixBird.Server.Catalogue;
using KwixBird.Server.Store;

namespace KwixBird.Server.Migrations;

/// <summary>
/// Applies the schema steps a store lacks, in one transaction under a lock, so that instances starting together
/// wait for one another instead of racing: PostgreSQL takes an advisory lock for the transaction; SQLite's writer
/// begins it with the database's write lock. A store newer than this program is left alone and the start refused.
/// </summary>
internal static class SchemaMigrator
{
    /// <summary>The advisory lock's key: any constant that no other program on the same database uses.</summary>
    private const long LockKey = 0x4B57_4249_5244_0001;

    public static Task<int> ApplyAsync(Database database) => database.WriteAsync(async (connection, transaction) =>
    {
        Dialect dialect = database.Dialect;
        if (dialect == Dialect.Postgres)
        {
            await connection.Execute(transaction, "SELECT pg_advisory_xact_lock(@key)", ("@key", LockKey));
        }
        await connection.Execute(transaction,
            "CREATE TABLE IF NOT EXISTS schema_versions (version BIGINT PRIMARY KEY, description TEXT NOT NULL, applied_at BIGINT NOT NULL)");
        int current = Convert.ToInt32(await connection.Scalar(transaction, "SELECT COALESCE(MAX(version), 0) FROM schema_versions"), CultureInfo.InvariantCulture);
        if (current > SchemaSteps.Latest)
        {
            throw new InvalidOperationException(
                $"The store's schema is at version {current}, newer than this server's {SchemaSteps.Latest}: run a server of that release or newer (or restore a backup made before the upgrade).");
        }
        foreach (Migration step in SchemaSteps.All.Where(m => m.Version > current))
        {
            await step.ApplyAsync(connection, transaction, dialect);
            await connection.Execute(transaction, "INSERT INTO schema_versions (version, description, applied_at) VALUES (@version, @description, @at)",
                ("@version", step.Version), ("@description", step.Description), ("@at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        }
        await PromotedGames.SeedAsync(connection, transaction);
        return SchemaSteps.Latest;
    });
}

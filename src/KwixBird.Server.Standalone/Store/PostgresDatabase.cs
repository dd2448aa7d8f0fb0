using System.Data.Common;
using System.Diagnostics;
using KwixBird.Server.Migrations;
using KwixBird.Server.Telemetry;
using Npgsql;

namespace KwixBird.Server.Store;

/// <summary>
/// PostgreSQL (or a database that speaks its protocol) through pooled connections, one transaction per unit of
/// work. A unit that loses a serialization conflict (SQLSTATE 40001) is run again from the start.
/// </summary>
internal sealed class PostgresDatabase(NpgsqlDataSource source) : Database
{
    private const int MaxAttempts = 8;
    private const string Store = "postgres";

    /// <summary>
    /// Opens a pool on <paramref name="connectionString"/>. Unless it says otherwise, the statements (always the same
    /// few) are prepared once per connection, and connections go back to the pool without a reset, since this
    /// program never changes a session's state.
    /// </summary>
    public static PostgresDatabase Open(string connectionString)
    {
        var settings = new NpgsqlConnectionStringBuilder(connectionString);
        if (!connectionString.Contains("Max Auto Prepare", StringComparison.OrdinalIgnoreCase)) settings.MaxAutoPrepare = 64;
        if (!connectionString.Contains("No Reset On Close", StringComparison.OrdinalIgnoreCase)) settings.NoResetOnClose = true;
        return new PostgresDatabase(NpgsqlDataSource.Create(settings.ConnectionString));
    }

    public override Dialect Dialect => Dialect.Postgres;

    public override async Task<T> WriteAsync<T>(UnitOfWork<T> work)
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            for (int attempt = 1; ; attempt++)
            {
                try
                {
                    await using NpgsqlConnection connection = await source.OpenConnectionAsync();
                    await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync();
                    T result = await work(connection, transaction);
                    await transaction.CommitAsync();
                    return result;
                }
                catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.SerializationFailure && attempt < MaxAttempts)
                {
                    await Task.Delay(Random.Shared.Next(1, 5 << attempt));
                }
            }
        }
        finally
        {
            ServerMetrics.Store(Store, "write", start);
        }
    }

    public override async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> read)
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            await using NpgsqlConnection connection = await source.OpenConnectionAsync();
            return await read(connection);
        }
        finally
        {
            ServerMetrics.Store(Store, "read", start);
        }
    }

    public override ValueTask DisposeAsync() => source.DisposeAsync();

}

using System.Data.Common;
using System.Diagnostics;
using KwixBird.Server.Migrations;
using KwixBird.Server.Telemetry;

namespace KwixBird.Server.Store;

/// <summary>A unit of work: runs inside a transaction that the database opens, commits and, where needed, repeats.</summary>
internal delegate Task<T> UnitOfWork<T>(DbConnection connection, DbTransaction transaction);

/// <summary>
/// The store of record. Every write is a unit of work that may run more than once (on a serialization failure),
/// so each one is written to be repeatable: keys come with the request, upserts, compare-and-set updates.
/// </summary>
internal abstract class Database : IAsyncDisposable
{
    /// <summary>"sqlite" or "postgres", as metrics name the store.</summary>
    protected abstract string Kind { get; }

    public async Task<T> WriteAsync<T>(UnitOfWork<T> work)
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            return await WriteCoreAsync(work);
        }
        finally
        {
            ServerMetrics.Store(Kind, "write", start);
        }
    }

    public async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> read)
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            return await ReadCoreAsync(read);
        }
        finally
        {
            ServerMetrics.Store(Kind, "read", start);
        }
    }

    protected abstract Task<T> WriteCoreAsync<T>(UnitOfWork<T> work);

    protected abstract Task<T> ReadCoreAsync<T>(Func<DbConnection, Task<T>> read);

    public abstract ValueTask DisposeAsync();

    /// <summary>Brings the schema to this program's version (see <see cref="SchemaMigrator"/>).</summary>
    public Task<int> CreateSchemaAsync() => SchemaMigrator.ApplyAsync(this);
}

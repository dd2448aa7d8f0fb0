using System.Data.Common;
using KwixBird.Server.Migrations;

namespace KwixBird.Server.Store;

/// <summary>A unit of work: runs inside a transaction that the database opens, commits and, where needed, repeats.</summary>
internal delegate Task<T> UnitOfWork<T>(DbConnection connection, DbTransaction transaction);

/// <summary>
/// The store of record. Every write is a unit of work that may run more than once (on a serialization failure),
/// so each one is written to be repeatable: keys come with the request, upserts, compare-and-set updates.
/// </summary>
internal abstract class Database : IAsyncDisposable
{
    /// <summary>The SQL this store speaks, where statements differ.</summary>
    public virtual Dialect Dialect => Dialect.Sqlite;

    public abstract Task<T> WriteAsync<T>(UnitOfWork<T> work);

    public abstract Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> read);

    public abstract ValueTask DisposeAsync();

    /// <summary>Brings the schema to this program's version (see <see cref="SchemaMigrator"/>).</summary>
    public Task<int> CreateSchemaAsync() => SchemaMigrator.ApplyAsync(this);
}

using System.Data.Common;
using KwixBird.Server.Catalogue;

namespace KwixBird.Server.Store;

/// <summary>A unit of work: runs inside a transaction that the database opens, commits and, where needed, repeats.</summary>
internal delegate Task<T> UnitOfWork<T>(DbConnection connection, DbTransaction transaction);

/// <summary>
/// The store of record. Every write is a unit of work that may run more than once (on a serialization failure),
/// so each one is written to be repeatable: keys come with the request, upserts, compare-and-set updates.
/// </summary>
internal abstract class Database : IAsyncDisposable
{
    public abstract Task<T> WriteAsync<T>(UnitOfWork<T> work);

    public abstract Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> read);

    public abstract ValueTask DisposeAsync();

    /// <summary>Adds a column of <see cref="Schema.AddedColumns"/> to a table that lacks it.</summary>
    public abstract Task AddColumnAsync(DbConnection connection, DbTransaction transaction, string table, string column, string type);

    public async Task CreateSchemaAsync()
    {
        await WriteAsync(async (connection, transaction) =>
        {
            foreach (string statement in Schema.Statements)
            {
                await connection.Execute(transaction, statement);
            }
            foreach ((string table, string column, string type) in Schema.AddedColumns)
            {
                await AddColumnAsync(connection, transaction, table, column, type);
            }
            await PromotedGames.SeedAsync(connection, transaction);
            return true;
        });
    }
}

using System.Collections.Concurrent;
using System.Data.Common;
using System.Diagnostics;
using System.Threading.Channels;
using KwixBird.Server.Telemetry;
using Microsoft.Data.Sqlite;

namespace KwixBird.Server.Store;

/// <summary>
/// SQLite in write-ahead-log mode. One writer connection takes the queued units of work in batches and commits
/// each batch in one transaction (one sync to disk for many requests). Units are repeatable, so when one fails the
/// batch is undone and its units run again one by one. Reads use connections of their own beside the writer, each
/// used by one read at a time and kept open with its prepared statements for the next.
/// </summary>
internal sealed class SqliteDatabase : Database
{
    private const int MaxBatch = 512;
    private const string Store = "sqlite";

    private readonly string _connectionString;
    private readonly SqliteConnection _writer;
    private readonly Channel<QueuedWork> _queue = Channel.CreateUnbounded<QueuedWork>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writerLoop;
    private readonly ConcurrentBag<SqliteConnection> _idleReaders = [];
    private readonly int _mostIdleReaders = 2 * Environment.ProcessorCount;
    private volatile bool _disposed;

    private SqliteDatabase(string connectionString, SqliteConnection writer)
    {
        _connectionString = connectionString;
        _writer = writer;
        _writerLoop = Task.Run(WriteBatchesAsync);
    }

    /// <summary>The database file of a data directory.</summary>
    public static string FileIn(string dataDirectory) => Path.Combine(dataDirectory, "kwixbird-server.db");

    public static SqliteDatabase Open(string dataDirectory)
    {
        Directory.CreateDirectory(dataDirectory);
        string connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FileIn(dataDirectory),
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        var writer = new SqliteConnection(connectionString);
        writer.Open();
        // WAL keeps every committed batch across a hard kill; FULL also syncs each commit to disk.
        using (SqliteCommand pragma = writer.CreateCommand())
        {
            pragma.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA busy_timeout=30000;";
            pragma.ExecuteNonQuery();
        }
        writer.KeepCommands();
        return new SqliteDatabase(connectionString, writer);
    }

    public override Task<T> WriteAsync<T>(UnitOfWork<T> work)
    {
        var queued = new QueuedWork<T>(work);
        if (!_queue.Writer.TryWrite(queued))
        {
            throw new ObjectDisposedException(nameof(SqliteDatabase));
        }
        return queued.Result;
    }

    public override async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> read)
    {
        long start = Stopwatch.GetTimestamp();
        if (!_idleReaders.TryTake(out SqliteConnection? connection))
        {
            connection = new SqliteConnection(_connectionString);
            await connection.OpenAsync();
            connection.KeepCommands();
        }
        bool reusable = false;
        try
        {
            T result = await read(connection);
            reusable = true;
            return result;
        }
        finally
        {
            if (reusable && _idleReaders.Count < _mostIdleReaders && !_disposed)
            {
                _idleReaders.Add(connection);
                // A read that ends while the store closes must not leave its connection open behind it.
                if (_disposed) await CloseIdleReadersAsync();
            }
            else
            {
                await CloseAsync(connection);
            }
            ServerMetrics.Store(Store, "read", start);
        }
    }

    private async Task CloseIdleReadersAsync()
    {
        while (_idleReaders.TryTake(out SqliteConnection? reader)) await CloseAsync(reader);
    }

    private static async Task CloseAsync(SqliteConnection connection)
    {
        connection.ReleaseCommands();
        await connection.DisposeAsync();
    }

    public override async ValueTask DisposeAsync()
    {
        _disposed = true;
        _queue.Writer.TryComplete();
        await _writerLoop;
        await CloseAsync(_writer);
        await CloseIdleReadersAsync();
        await using var pooled = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(pooled);
    }

    private async Task WriteBatchesAsync()
    {
        var batch = new List<QueuedWork>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync())
        {
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out QueuedWork? next))
            {
                batch.Add(next);
            }
            await CommitAsync(batch);
            batch.Clear();
        }
    }

    private async Task CommitAsync(List<QueuedWork> batch)
    {
        if (await TryCommitAsync(batch))
        {
            foreach (QueuedWork work in batch) work.Complete();
            return;
        }
        // A failing unit took the batch down with it: each unit runs again alone, so only that one fails.
        foreach (QueuedWork work in batch)
        {
            if (await TryCommitAsync([work])) work.Complete();
        }
    }

    /// <summary>Runs the units in one transaction and commits; on failure rolls back, and a unit run alone hears why.</summary>
    private async Task<bool> TryCommitAsync(List<QueuedWork> units)
    {
        DbTransaction transaction = await _writer.BeginTransactionAsync();
        try
        {
            foreach (QueuedWork work in units)
            {
                await work.RunAsync(_writer, transaction);
            }
            await transaction.CommitAsync();
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            await transaction.RollbackAsync();
            if (units.Count == 1) units[0].Fail(e);
            return false;
        }
        finally
        {
            await transaction.DisposeAsync();
        }
    }

    /// <summary>A unit of work waiting for the writer; its caller hears of the result only once its batch is committed.</summary>
    private abstract class QueuedWork
    {
        public abstract Task RunAsync(DbConnection connection, DbTransaction transaction);

        public abstract void Complete();

        public abstract void Fail(Exception error);
    }

    private sealed class QueuedWork<T>(UnitOfWork<T> work) : QueuedWork
    {
        private readonly TaskCompletionSource<T> _result = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly long _queuedAt = Stopwatch.GetTimestamp();
        private T? _value;

        public Task<T> Result => _result.Task;

        public override async Task RunAsync(DbConnection connection, DbTransaction transaction) => _value = await work(connection, transaction);

        public override void Complete()
        {
            ServerMetrics.Store(Store, "write", _queuedAt);
            _result.TrySetResult(_value!);
        }

        public override void Fail(Exception error)
        {
            ServerMetrics.Store(Store, "write", _queuedAt);
            _result.TrySetException(error);
        }
    }
}

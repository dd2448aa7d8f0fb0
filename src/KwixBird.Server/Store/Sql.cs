using System.Data.Common;
using System.Runtime.CompilerServices;

namespace KwixBird.Server.Store;

/// <summary>
/// Commands with parameters; the SQL text is always a constant of the code, the values always parameters. On a
/// connection that keeps its commands (a long-lived writer), each text's command is made and prepared once and run
/// again with new values, so a statement is parsed and planned once instead of at every call.
/// </summary>
internal static class Sql
{
    /// <summary>Enough for every constant text of the program; texts beyond it get a command of their own each call.</summary>
    private const int MaxKept = 256;

    private static readonly ConditionalWeakTable<DbConnection, Dictionary<string, DbCommand>> s_kept = new();

    /// <summary>From now on, commands run on <paramref name="connection"/> are kept for it (one thread at a time uses it).</summary>
    public static void KeepCommands(this DbConnection connection) => s_kept.AddOrUpdate(connection, new Dictionary<string, DbCommand>(StringComparer.Ordinal));

    /// <summary>Disposes the commands kept for <paramref name="connection"/>; due before the connection is closed.</summary>
    public static void ReleaseCommands(this DbConnection connection)
    {
        if (!s_kept.TryGetValue(connection, out Dictionary<string, DbCommand>? kept)) return;
        foreach (DbCommand command in kept.Values) command.Dispose();
        s_kept.Remove(connection);
    }

    /// <summary>
    /// Pass the transaction that is open on the connection, since Microsoft.Data.Sqlite refuses to
    /// run a command that does not carry it. The caller disposes the command.
    /// </summary>
    public static DbCommand Command(this DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        DbCommand command = connection.CreateCommand();
        command.Transaction = transaction;
#pragma warning disable CA2100 // the text is one of this program's constants; values travel as parameters
        command.CommandText = sql;
#pragma warning restore CA2100
        foreach ((string name, object? value) in parameters)
        {
            DbParameter parameter = command.CreateParameter();
            parameter.ParameterName = name;
            // ADO.NET writes SQL NULL as DBNull; Microsoft.Data.Sqlite treats a plain null as a
            // value never set and throws.
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    public static async Task<int> Execute(this DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        (DbCommand command, bool kept) = Lease(connection, transaction, sql, parameters);
        try
        {
            return await command.ExecuteNonQueryAsync();
        }
        finally
        {
            if (!kept) await command.DisposeAsync();
        }
    }

    /// <summary>The first column of the first row, or null when there is no row.</summary>
    public static async Task<object?> Scalar(this DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        (DbCommand command, bool kept) = Lease(connection, transaction, sql, parameters);
        try
        {
            object? value = await command.ExecuteScalarAsync();
            return value is DBNull ? null : value;
        }
        finally
        {
            if (!kept) await command.DisposeAsync();
        }
    }

    public static async Task<List<T>> Rows<T>(this DbConnection connection, DbTransaction? transaction, string sql, Func<DbDataReader, T> row, params (string Name, object? Value)[] parameters)
    {
        (DbCommand command, bool kept) = Lease(connection, transaction, sql, parameters);
        try
        {
            await using DbDataReader reader = await command.ExecuteReaderAsync();
            var rows = new List<T>();
            while (await reader.ReadAsync())
            {
                rows.Add(row(reader));
            }
            return rows;
        }
        finally
        {
            if (!kept) await command.DisposeAsync();
        }
    }

    /// <summary>
    /// Placeholders "@p0, @p1, …" for an IN list and their parameters: the text depends only on how many values
    /// there are, never on the values.
    /// </summary>
    public static (string List, (string Name, object? Value)[] Parameters) InList(IReadOnlyList<long> values) =>
        (string.Join(", ", values.Select((_, i) => $"@p{i}")), [.. values.Select((value, i) => ($"@p{i}", (object?)value))]);

    /// <summary>The kept command of the text with the new values when the connection keeps its commands, else a new command.</summary>
    private static (DbCommand Command, bool Kept) Lease(DbConnection connection, DbTransaction? transaction, string sql, (string Name, object? Value)[] parameters)
    {
        if (!s_kept.TryGetValue(connection, out Dictionary<string, DbCommand>? kept))
        {
            return (connection.Command(transaction, sql, parameters), false);
        }
        if (kept.TryGetValue(sql, out DbCommand? command) && command.Parameters.Count == parameters.Length)
        {
            command.Transaction = transaction;
            for (int i = 0; i < parameters.Length; i++)
            {
                command.Parameters[i].Value = parameters[i].Value ?? DBNull.Value;
            }
            return (command, true);
        }
        if (command is not null || kept.Count >= MaxKept)
        {
            return (connection.Command(transaction, sql, parameters), false);
        }
        command = connection.Command(transaction, sql, parameters);
        kept[sql] = command;
        return (command, true);
    }
}

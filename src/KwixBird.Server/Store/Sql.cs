/*
 * Extension methods that run one SQL statement on a connection the caller has already opened.
 * Execute, Scalar and Rows each build their command through Command, await it and dispose it
 * before they return. Connection and transaction stay the caller's: nothing here opens, commits or
 * rolls back.
 */
using System.Data.Common;

namespace KwixBird.Server.Store;

/// <summary>Commands with parameters; the SQL text is always a constant of the code, the values always parameters.</summary>
internal static class Sql
{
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
        await using DbCommand command = connection.Command(transaction, sql, parameters);
        return await command.ExecuteNonQueryAsync();
    }

    /// <summary>The first column of the first row, or null when there is no row.</summary>
    public static async Task<object?> Scalar(this DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        await using DbCommand command = connection.Command(transaction, sql, parameters);
        object? value = await command.ExecuteScalarAsync();
        // A NULL column arrives as DBNull, so a null result means either no row or a NULL.
        return value is DBNull ? null : value;
    }

    public static async Task<List<T>> Rows<T>(this DbConnection connection, DbTransaction? transaction, string sql, Func<DbDataReader, T> row, params (string Name, object? Value)[] parameters)
    {
        await using DbCommand command = connection.Command(transaction, sql, parameters);
        await using DbDataReader reader = await command.ExecuteReaderAsync();
        var rows = new List<T>();
        while (await reader.ReadAsync())
        {
            // The reader moves on after this call, so the delegate must copy its values out and
            // not keep the reader.
            rows.Add(row(reader));
        }
        return rows;
    }
}

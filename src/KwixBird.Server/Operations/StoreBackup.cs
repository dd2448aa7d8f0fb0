using System.Globalization;
using KwixBird.Server.Migrations;
using Microsoft.Data.Sqlite;

namespace KwixBird.Server.Operations;

/// <summary>A fault of an operator command that its message explains; the command exits with 1.</summary>
internal sealed class OperatorCommandException(string message) : Exception(message);

/// <summary>
/// Backups of the SQLite store through SQLite's online backup API: a consistent copy of every committed
/// transaction while the server goes on writing (a plain file copy of a live database is not one).
/// </summary>
internal static class StoreBackup
{
    /// <summary>Copies the store into a new <paramref name="file"/>, which appears only once complete and checked.</summary>
    public static void Backup(string database, string file)
    {
        if (!File.Exists(database)) throw new OperatorCommandException($"There is no store at {database}.");
        if (File.Exists(file)) throw new OperatorCommandException($"{file} exists already; name a new file.");
        string partial = file + ".partial";
        File.Delete(partial);
        using (SqliteConnection source = Open(database, SqliteOpenMode.ReadWrite))
        using (SqliteConnection copy = Open(partial, SqliteOpenMode.ReadWriteCreate))
        {
            source.BackupDatabase(copy);
            Check(copy, file);
        }
        File.Move(partial, file);
    }

    /// <summary>
    /// Replaces the store's contents with the backup's, after checking the backup whole and of a schema this program
    /// knows. The server must be stopped: a running one would go on from what it held in memory.
    /// </summary>
    public static int Restore(string file, string database)
    {
        if (!File.Exists(file)) throw new OperatorCommandException($"There is no backup at {file}.");
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(database))!);
        using SqliteConnection backup = Open(file, SqliteOpenMode.ReadOnly);
        int version = Check(backup, file);
        using SqliteConnection store = Open(database, SqliteOpenMode.ReadWriteCreate);
        backup.BackupDatabase(store);
        return version;
    }

    /// <summary>The backup's schema version, once its pages are whole and its schema one this program can run.</summary>
    private static int Check(SqliteConnection copy, string name)
    {
        using SqliteCommand integrity = copy.CreateCommand();
        integrity.CommandText = "PRAGMA integrity_check";
        if (integrity.ExecuteScalar() as string != "ok") throw new OperatorCommandException($"{name} is damaged (integrity check failed).");
        using SqliteCommand versions = copy.CreateCommand();
        versions.CommandText = "SELECT COALESCE(MAX(version), 0) FROM schema_versions";
        int version;
        try
        {
            version = Convert.ToInt32(versions.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
        catch (SqliteException)
        {
            throw new OperatorCommandException($"{name} is not a store of this server (it has no schema versions).");
        }
        if (version > SchemaSteps.Latest)
        {
            throw new OperatorCommandException($"{name} is at schema version {version}, newer than this server's {SchemaSteps.Latest}.");
        }
        return version;
    }

    private static SqliteConnection Open(string path, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false, DefaultTimeout = 30 }.ToString());
        connection.Open();
        return connection;
    }
}

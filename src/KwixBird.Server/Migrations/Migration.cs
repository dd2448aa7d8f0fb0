using System.Data.Common;

namespace KwixBird.Server.Migrations;

/// <summary>The SQL dialects the store speaks; a migration may need different statements for each.</summary>
internal enum Dialect
{
    Sqlite,
    Postgres,
}

/// <summary>One step of the schema. Once released, a step is never edited: a change to the schema is a new step.</summary>
internal sealed record Migration(int Version, string Description, Func<DbConnection, DbTransaction, Dialect, Task> ApplyAsync);

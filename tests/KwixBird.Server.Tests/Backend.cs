using Npgsql;

namespace KwixBird.Server.Tests;

/// <summary>The store of record and the rank index a test server runs on.</summary>
public enum Backend
{
    Sqlite,
    Postgres,
    PostgresAndRedis,
}

/// <summary>The services CI starts (scripts/services.sh); a test that needs one that is not set is skipped, saying why.</summary>
internal static class Services
{
    public static string? Postgres => Environment.GetEnvironmentVariable("KWIXBIRD_POSTGRES") is { Length: > 0 } s ? s : null;

    public static string? Redis => Environment.GetEnvironmentVariable("KWIXBIRD_REDIS") is { Length: > 0 } s ? s : null;

    public static TheoryData<Backend> All => [Backend.Sqlite, Backend.Postgres, Backend.PostgresAndRedis];

    public static void SkipUnavailable(Backend backend)
    {
        Skip.If(backend != Backend.Sqlite && Postgres is null, "KWIXBIRD_POSTGRES is not set (scripts/services.sh start prints it)");
        Skip.If(backend == Backend.PostgresAndRedis && Redis is null, "KWIXBIRD_REDIS is not set (scripts/services.sh start prints it)");
    }

    /// <summary>A new, empty database on the test cluster; dropped by <see cref="DropDatabaseAsync"/>.</summary>
    public static async Task<string> CreateDatabaseAsync(string name)
    {
        await using var admin = new NpgsqlConnection(Postgres);
        await admin.OpenAsync();
        await using (var create = new NpgsqlCommand($"CREATE DATABASE {name}", admin))
        {
            await create.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(Postgres) { Database = name }.ToString();
    }

    public static async Task DropDatabaseAsync(string name)
    {
        NpgsqlConnection.ClearAllPools();
        await using var admin = new NpgsqlConnection(Postgres);
        await admin.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", admin);
        await drop.ExecuteNonQueryAsync();
    }
}

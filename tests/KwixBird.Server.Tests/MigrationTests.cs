/*
 * Tests how a store's schema is brought up to date: from an unversioned store that already holds
 * rows, by four instances at once, and when the store is newer than the server. The first two
 * cases run on SQLite and PostgreSQL, the third on SQLite alone. The upgrade test builds the old
 * store in the prepare callback, dumps its tables there, and compares them with new dumps once the
 * server is up. It then uses the same server over HTTP to show that the old rows still work.
 */
using System.Data.Common;
using System.Net.Http.Json;
using System.Text.Json;
using KwixBird.Server.Catalogue;
using KwixBird.Server.Daily;
using KwixBird.Server.Migrations;
using KwixBird.Server.Store;
using Microsoft.Extensions.DependencyInjection;

namespace KwixBird.Server.Tests;

public class MigrationTests
{
    /// <summary>
    /// The store holds only the hash of this, so the raw value is needed here to send requests as
    /// player 41 after the upgrade.
    /// </summary>
    private const string Token = "a-token-issued-before-the-upgrade-0001";

    /// <summary>One row in every table of a store as servers made it before the schema had versions.</summary>
    private static readonly string[] s_rows =
    [
        "INSERT INTO players VALUES (41, 'old-device', 'hash', 'Old Doge', 1700000000000, 1700000000000)",
        $"INSERT INTO access_tokens VALUES ('{Secrets.Hash(Token)}', 41, 4102444800000)",
        "INSERT INTO refresh_tokens VALUES ('refresh-hash', 41, 4102444800000, NULL)",
        "INSERT INTO scores VALUES (41, 420, 1700000000500)",
        "INSERT INTO achievements VALUES (41, 'highed', 1700000000500)",
        "INSERT INTO push_tokens VALUES ('push-1', 1, 2)",
        "INSERT INTO analytics_events VALUES ('e1', '2026-05-31', 'Shop', 'item', 'Cap', 0, 1, 2)",
        "INSERT INTO promoted_games VALUES ('com.example.old', 'Old Game', 'Still here.', 1, 'circle;#000000;#111111;#222222')",
        "INSERT INTO ad_serves VALUES ('ad-hash', 'kwixbird', 'banner', 'com.example.old', 1, 2, NULL, NULL)",
        "INSERT INTO daily_scores VALUES ('2026-05-31', 41, 99, 1700000000600)",
    ];

    /// <summary>
    /// These are the tables s_rows fills. Each needs at least one row, because the upgrade test
    /// takes the old column count from the first dumped row.
    /// </summary>
    private static readonly string[] s_tables =
        ["players", "access_tokens", "refresh_tokens", "scores", "achievements", "push_tokens", "analytics_events", "promoted_games", "ad_serves", "daily_scores"];

    public static TheoryData<Backend> Stores => [Backend.Sqlite, Backend.Postgres];

    [SkippableTheory]
    [MemberData(nameof(Stores))]
    public async Task A_store_made_before_versions_is_upgraded_keeping_every_row(Backend backend)
    {
        Dictionary<string, List<string>> before = [];
        await using TestServer server = await TestServer.StartAsync(backend, new Launch(Prepare: async store =>
        {
            await store.WriteAsync(async (connection, transaction) =>
            {
                foreach (string statement in Schema.Statements) await connection.Execute(transaction, statement);
                bool postgres = store is PostgresDatabase;
                // The daily table is created apart from the shared statements because its
                // definition differs between the two databases.
                await connection.Execute(transaction, postgres ? DailyBoards.PostgresTable : DailyBoards.SqliteTable);
                await connection.Execute(transaction, DailyBoards.Ranking);
                // PostgreSQL refuses a row that no partition accepts, so the day used in s_rows
                // needs its partition before the rows go in.
                if (postgres) await connection.Execute(transaction, "CREATE TABLE daily_scores_20260531 PARTITION OF daily_scores FOR VALUES IN ('2026-05-31')");
                // Whatever this writes is in the dumps too, so it has to survive the upgrade like
                // the rows below.
                await PromotedGames.SeedAsync(connection, transaction);
                foreach (string row in s_rows) await connection.Execute(transaction, row);
                return true;
            });
            // Dumped after the write has finished and before the server upgrades the store, so
            // this is the state to compare against.
            foreach (string table in s_tables) before[table] = await DumpAsync(store, table);
        }));

        Database upgraded = server.Services.GetRequiredService<Database>();
        foreach (string table in s_tables)
        {
            // Columns added since hold nothing for old rows; the old columns hold what they held.
            int columns = before[table][0].Split('|').Length;
            // Cuts each upgraded row back to its old width, so new columns must come after the old
            // ones and no value may contain '|'. A scores row had three columns:
            // '41|420|1700000000500|null' would be cut to '41|420|1700000000500' and match.
            Assert.Equal(before[table], (await DumpAsync(upgraded, table)).Select(row => string.Join('|', row.Split('|').Take(columns))));
        }
        // The store must end with one recorded version for each step, in ascending order, although
        // it started with none.
        Assert.Equal(SchemaSteps.All.Select(s => (long)s.Version), await upgraded.ReadAsync(c => c.Rows(null, "SELECT version FROM schema_versions ORDER BY version", r => r.GetInt64(0))));
        // The old rows still serve: the old token signs the old player in. A best from before runs were played back
        // stays off the all-time board until a confirmed one; the unlocked achievement and the day's row stay.
        JsonElement around = await (await server.SendAsync(HttpMethod.Get, "v1/leaderboards/highed_scores/around-me", Token)).JsonAsync();
        Assert.Equal(JsonValueKind.Null, around.GetProperty("me").ValueKind);
        JsonElement achievements = await (await server.SendAsync(HttpMethod.Get, "v1/achievements", Token)).JsonAsync();
        Assert.Contains(achievements.GetProperty("achievements").EnumerateArray(), a => a.GetProperty("id").GetString() == "highed" && a.GetProperty("unlocked").GetBoolean());
        JsonElement day = await (await server.SendAsync(HttpMethod.Get, "v1/daily/2026-05-31/top", Token)).JsonAsync();
        // Finding this name under "me" shows that the token's hash still leads to player 41 and
        // that the day's row is still theirs.
        Assert.Equal("Old Doge", day.GetProperty("me").GetProperty("display_name").GetString());
        (await server.ReportAsync(new Player(41, Token, "refresh"), 30)).EnsureSuccessStatusCode();
        around = await (await server.SendAsync(HttpMethod.Get, "v1/leaderboards/highed_scores/around-me", Token)).JsonAsync();
        // 30 is lower than the old 420 and still becomes the score shown, so an unconfirmed best
        // does not hold back a confirmed one.
        Assert.Equal(30, around.GetProperty("me").GetProperty("score").GetInt64());
    }

    [SkippableTheory]
    [MemberData(nameof(Stores))]
    public async Task Instances_starting_together_apply_each_step_once(Backend backend)
    {
        Services.SkipUnavailable(backend);
        // A random name keeps runs apart. It names the directory on SQLite and the database on
        // PostgreSQL.
        string name = "kbmig" + Guid.NewGuid().ToString("N")[..10];
        string dir = Path.Combine(Path.GetTempPath(), name);
        string? connection = backend == Backend.Postgres ? await Services.CreateDatabaseAsync(name) : null;
        // Four separate Database objects over one store play the part of four servers starting
        // together.
        Database[] instances = [.. Enumerable.Range(0, 4).Select(_ => connection is null ? (Database)SqliteDatabase.Open(dir) : PostgresDatabase.Open(connection))];
        try
        {
            // Task.Run puts each call on the thread pool. Called directly, a CreateSchemaAsync
            // that works synchronously before its first await would finish before the next one
            // began, and nothing would overlap.
            int[] versions = await Task.WhenAll(instances.Select(i => Task.Run(i.CreateSchemaAsync)));
            Assert.All(versions, v => Assert.Equal(SchemaSteps.Latest, v));
            // The returned versions alone would not show a step recorded twice; a repeated row
            // here would make the lists differ.
            Assert.Equal(SchemaSteps.All.Select(s => (long)s.Version),
                await instances[0].ReadAsync(c => c.Rows(null, "SELECT version FROM schema_versions ORDER BY version", r => r.GetInt64(0))));
        }
        finally
        {
            // The instances go first, since an open connection can block deleting the directory or
            // dropping the database.
            foreach (Database instance in instances) await instance.DisposeAsync();
            if (connection is null) Directory.Delete(dir, recursive: true);
            else await Services.DropDatabaseAsync(name);
        }
    }

    [Fact]
    public async Task A_store_newer_than_the_server_is_left_alone_and_the_start_refused()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kbnewer" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // The store is closed at the end of this block, before the server opens the same
            // directory.
            await using (SqliteDatabase store = SqliteDatabase.Open(dir))
            {
                // Bringing the schema up to date first creates schema_versions and leaves the
                // added row 999 as the only thing that makes the store too new.
                await store.CreateSchemaAsync();
                await store.WriteAsync((c, t) => c.Execute(t, "INSERT INTO schema_versions VALUES (999, 'from a later release', 1)"));
            }
            InvalidOperationException refused = await Assert.ThrowsAsync<InvalidOperationException>(() =>
                ServerApp.StartAsync(["--urls", "http://127.0.0.1:0", "--data-dir", dir, "--Logging:LogLevel:Default=Warning"]));
            // The refusal has to name the version it found, so that whoever starts the server can
            // tell why it stopped.
            Assert.Contains("version 999", refused.Message, StringComparison.Ordinal);
        }
        finally
        {
            // Microsoft.Data.Sqlite keeps pooled connections open after they are disposed.
            // Clearing the pools releases the database file, which some systems will not delete
            // while it is open.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Every row of the table as text, in a fixed order.</summary>
    private static Task<List<string>> DumpAsync(Database store, string table) => store.ReadAsync(async connection =>
    {
#pragma warning disable CA2100 // the table name is one of this test's constants
        await using DbCommand command = connection.CreateCommand();
        // SQL takes no parameter for a table name, so it has to be part of the text.
        command.CommandText = $"SELECT * FROM {table}";
#pragma warning restore CA2100
        await using DbDataReader reader = await command.ExecuteReaderAsync();
        var rows = new List<string>();
        while (await reader.ReadAsync())
        {
            // Values are joined in column order with the invariant culture, so the machine's
            // settings cannot change the text. NULL becomes the word null: the refresh token row
            // reads 'refresh-hash|41|4102444800000|null'.
            rows.Add(string.Join('|', Enumerable.Range(0, reader.FieldCount).Select(i => reader.IsDBNull(i) ? "null" : Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))));
        }
        // A SELECT without ORDER BY promises no order, so the rows are sorted here to make two
        // dumps comparable.
        rows.Sort(StringComparer.Ordinal);
        return rows;
    });
}

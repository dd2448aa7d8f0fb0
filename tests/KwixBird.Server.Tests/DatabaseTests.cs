/*
 * Runs the store's Database against SQLite and PostgreSQL, with writes side by side and with units
 * of work and reads that fail on purpose. Both tests hand their body to OnNewStoreAsync, which
 * opens an empty store under a random name, creates the schema, runs the body, and then closes and
 * removes the store even if the body threw.
 */
using KwixBird.Server.Store;

namespace KwixBird.Server.Tests;

public class DatabaseTests
{
    [SkippableTheory]
    [InlineData(Backend.Sqlite)]
    [InlineData(Backend.Postgres)]
    public Task A_failing_unit_of_work_is_undone_alone_and_the_others_commit(Backend backend) => OnNewStoreAsync(backend, async database =>
    {
        // ToArray starts all 200 writes before one is awaited, and keeps later uses of the
        // sequence from inserting the rows again.
        Task[] writes = Enumerable.Range(0, 200).Select(i => database.WriteAsync(async (connection, transaction) =>
        {
            await connection.Execute(transaction, "INSERT INTO push_tokens (token, first_seen, last_seen) VALUES (@t, 1, 1)", ("@t", $"token-{i}"));
            return i == 77 ? throw new InvalidOperationException("unit 77 fails after its insert") : i;
        })).ToArray();
        // Awaited apart from the rest, because its exception would otherwise come out of the
        // WhenAll below.
        await Assert.ThrowsAsync<InvalidOperationException>(() => writes[77]);
        await Task.WhenAll(writes.Where((_, i) => i != 77));

        List<string> stored = await database.ReadAsync(c => c.Rows(null, "SELECT token FROM push_tokens", r => r.GetString(0)));
        Assert.Equal(199, stored.Count);
        Assert.DoesNotContain("token-77", stored);
    });

    [SkippableTheory]
    [InlineData(Backend.Sqlite)]
    [InlineData(Backend.Postgres)]
    public Task Reads_see_every_committed_write_and_a_failed_read_spoils_none_after_it(Backend backend) => OnNewStoreAsync(backend, async database =>
    {
        for (int i = 1; i <= 20; i++)
        {
            await database.WriteAsync((connection, transaction) =>
                connection.Execute(transaction, "INSERT INTO push_tokens (token, first_seen, last_seen) VALUES (@t, 1, 1)", ("@t", $"token-{i}")));
            // Reads side by side, so that connections and their statements are taken again by later reads.
            long[] counts = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => database.ReadAsync(async c =>
                Convert.ToInt64(await c.Scalar(null, "SELECT COUNT(*) FROM push_tokens"), System.Globalization.CultureInfo.InvariantCulture))));
            Assert.All(counts, count => Assert.Equal(i, count));
            // Rounds 5, 10 and 15 are followed by further rounds, whose counts show that the
            // failed read did no harm.
            if (i % 5 == 0)
            {
                await Assert.ThrowsAsync<InvalidOperationException>(() => database.ReadAsync(c =>
                    c.Rows<string>(null, "SELECT token FROM push_tokens", _ => throw new InvalidOperationException("a read that fails half way"))));
            }
        }
    });

    private static async Task OnNewStoreAsync(Backend backend, Func<Database, Task> test)
    {
        // Comes before the store is created, so a skipped test leaves nothing to remove.
        Services.SkipUnavailable(backend);
        string name = "kbdb" + Guid.NewGuid().ToString("N")[..10];
        string dir = Path.Combine(Path.GetTempPath(), name);
        Database database = backend == Backend.Sqlite ? SqliteDatabase.Open(dir) : PostgresDatabase.Open(await Services.CreateDatabaseAsync(name));
        try
        {
            await database.CreateSchemaAsync();
            await test(database);
        }
        finally
        {
            // Closed first, since open connections can block the deletion of the files or the drop
            // of the PostgreSQL database.
            await database.DisposeAsync();
            if (backend == Backend.Sqlite) Directory.Delete(dir, recursive: true);
            else await Services.DropDatabaseAsync(name);
        }
    }
}

/*
 * Runs the operator's backup and restore commands in-process through OperatorCommands.RunAsync and
 * checks their exit codes, messages and resulting SQLite store. One test copies a store while
 * eight tasks write to it, restores the copy to a new directory and compares its rows with what
 * was committed before the copy began. The other feeds the commands input they must turn down.
 * Both keep their files under one temporary directory, which Dispose deletes after clearing the
 * connection pools.
 */
using KwixBird.Server.Operations;
using KwixBird.Server.Store;

namespace KwixBird.Server.Tests;

public sealed class BackupTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kbbackup" + Guid.NewGuid().ToString("N")[..8]);

    public BackupTests() => Directory.CreateDirectory(_dir);

    [Fact]
    public async Task A_backup_taken_under_write_load_restores_every_row_committed_before_it()
    {
        await using TestServer server = await TestServer.StartAsync(Backend.Sqlite, "AddressPermitsPerMinute=100000");
        // The store's directory is the argument that follows --data-dir, so the server must have
        // been started with that flag; the backup command below then reads the same files the
        // server is writing.
        string dataDir = server.Args[server.Args.ToList().IndexOf("--data-dir") + 1];
        var committed = new System.Collections.Concurrent.ConcurrentQueue<(long Player, long At)>();
        using var stop = new CancellationTokenSource();
        long tick = 0;
        Task[] writers = [.. Enumerable.Range(0, 8).Select(w => Task.Run(async () =>
        {
            for (int i = 0; !stop.IsCancellationRequested; i++)
            {
                Player player = await server.SignInAsync($"load-{w}-{i}");
                // The number is drawn only after the sign-in has returned, so a number handed out
                // means that its player is already committed.
                committed.Enqueue((player.Id, Interlocked.Increment(ref tick)));
            }
        }))];
        while (committed.Count < 200) await Task.Delay(10);

        // Read before the backup starts. If it gives 207, players numbered 1 to 207 must be in the
        // copy, while number 208 may or may not be, and is not checked.
        long startedAt = Interlocked.Read(ref tick);
        string file = Path.Combine(_dir, "store.backup");
        StringWriter output = new(), error = new();
        int exit = await OperatorCommands.RunAsync(["backup", file, "--data-dir", dataDir], output, error);
        // Gives the writers time to commit more players after the copy is finished, which the last
        // assertion relies on.
        await Task.Delay(100);
        await stop.CancelAsync();
        await Task.WhenAll(writers);
        // Checked only once the writers have ended, so that a failed backup does not leave them
        // running against a disposed server.
        Assert.True(exit == 0, error.ToString());
        Assert.False(File.Exists(file + ".partial"));

        string restoredDir = Path.Combine(_dir, "restored");
        Assert.Equal(0, await OperatorCommands.RunAsync(["restore", file, "--data-dir", restoredDir], output, error));
        await using SqliteDatabase restored = SqliteDatabase.Open(restoredDir);
        HashSet<long> players = [.. await restored.ReadAsync(c => c.Rows(null, "SELECT id FROM players", r => r.GetInt64(0)))];
        long[] beforeBackup = [.. committed.Where(c => c.At <= startedAt).Select(c => c.Player)];
        Assert.All(beforeBackup, p => Assert.Contains(p, players));
        // Each player comes with both tokens of its sign-in: the copy holds whole transactions only.
        long tokens = Convert.ToInt64(await restored.ReadAsync(c => c.Scalar(null,
            "SELECT COUNT(*) FROM players p WHERE (SELECT COUNT(*) FROM access_tokens a WHERE a.player_id = p.id) = 1 AND (SELECT COUNT(*) FROM refresh_tokens r WHERE r.player_id = p.id) = 1")),
            System.Globalization.CultureInfo.InvariantCulture);
        // The query counts players with exactly one token of each kind; a player copied without a
        // token, or with two, would make this number smaller than the number of players.
        Assert.Equal(players.Count, tokens);
        // Guards the test itself: had the writers stalled during the backup, the checks above
        // would say nothing about write load.
        Assert.True(players.Count < committed.Count, "writes went on after the backup");
    }

    [Fact]
    public async Task Backup_and_restore_refuse_what_they_cannot_do_and_say_why()
    {
        string store = Path.Combine(_dir, "store");
        await using (SqliteDatabase database = SqliteDatabase.Open(store)) await database.CreateSchemaAsync();
        string existing = Path.Combine(_dir, "existing");
        await File.WriteAllTextAsync(existing, "x");
        string notAStore = Path.Combine(_dir, "not-a-store");
        // Opened but given no schema, this database leaves a file that SQLite can read and that
        // still is not a store; restore has to tell the two apart.
        await using (SqliteDatabase other = SqliteDatabase.Open(Path.Combine(_dir, "other")))
        {
        }
        File.Copy(SqliteDatabase.FileIn(Path.Combine(_dir, "other")), notAStore);

        (string[] Args, int Exit, string Says)[] cases =
        [
            (["backup", existing, "--data-dir", store], 1, "exists already"),
            (["backup", Path.Combine(_dir, "b"), "--data-dir", Path.Combine(_dir, "nowhere")], 1, "There is no store"),
            (["backup", Path.Combine(_dir, "b"), "--ConnectionStrings:Postgres=Host=db"], 1, "pg_dump"),
            (["restore", Path.Combine(_dir, "missing"), "--data-dir", store], 1, "There is no backup"),
            (["restore", notAStore, "--data-dir", store], 1, "not a store of this server"),
            (["restore", "--data-dir", store], 2, "usage: kwixbird-server restore FILE"),
        ];
        // Exit code 1 stands for a command that was understood and refused, 2 for one called
        // without its FILE argument.
        foreach ((string[] args, int exit, string says) in cases)
        {
            StringWriter output = new(), error = new();
            Assert.Equal(exit, await OperatorCommands.RunAsync(args, output, error));
            Assert.Contains(says, error.ToString(), StringComparison.Ordinal);
        }
    }

    public void Dispose()
    {
        // Pooled connections keep the database files open after they are disposed, and on Windows
        // an open file would make the delete fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }
}

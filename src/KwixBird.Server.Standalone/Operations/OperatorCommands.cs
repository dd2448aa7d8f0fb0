/*
 * Runs the one-off commands of the server program, such as backup, migration and moderation, and
 * returns the process exit code. The caller asks Handles first and calls RunAsync only if it says
 * yes. RunAsync finds the command in the s_commands table, parts operands from settings, checks
 * the operand count, builds the configuration and calls the command's delegate. Store commands
 * open the store themselves, while moderation commands are delegates made by Ask that send one
 * HTTP request. Exit codes are 0 for success, 1 for a failed command and 2 for a wrong number of
 * operands.
 */
using KwixBird.Protocol;
using KwixBird.Server.Store;

namespace KwixBird.Server.Operations;

/// <summary>
/// The server program's commands besides serving: `kwixbird-server COMMAND OPERANDS [--setting value …]`, with the
/// same settings as the server (appsettings.json, environment, command line). Store commands work on the store
/// directly; moderation commands ask a running server (--server URL) with the operator key.
/// </summary>
internal static class OperatorCommands
{
    /// <summary>
    /// This table drives dispatch, operand checks and the help text, so a new entry needs no other
    /// registration. The two numbers are the least and the most operands; the lambdas index o[0]
    /// without a check only where the minimum is 1. A missing N for top, or one that is not an
    /// integer, becomes 25. A ban reason of several words must be quoted, since a third operand is
    /// rejected.
    /// </summary>
    private static readonly Command[] s_commands =
    [
        new("backup", "FILE", 1, 1, "copy the SQLite store into the new FILE while the server runs (PostgreSQL: pg_dump)", BackupAsync),
        new("restore", "FILE", 1, 1, "replace the SQLite store with the backup FILE; stop the server first (PostgreSQL: pg_restore)", RestoreAsync),
        new("migrate", "", 0, 0, "bring the store's schema up to this release and exit", MigrateAsync),
        new("top", "[N]", 0, 1, "list the board's top N rows (default 25) with their devices", Ask(o => HttpMethod.Get, o => Routes.OperatorTopOf(Leaderboards.HighedScores, o.Length > 0 && int.TryParse(o[0], out int n) ? n : 25))),
        new("remove-score", "PLAYER_ID", 1, 1, "take the player's row off the board", Ask(o => HttpMethod.Delete, o => Routes.OperatorRowOf(Leaderboards.HighedScores, o[0]))),
        new("ban", "DEVICE_ID [REASON]", 1, 2, "ban a device: no more sign-ins, its tokens revoked, its row off the board",
            Ask(o => HttpMethod.Post, o => Routes.OperatorBanOf(o[0], o.Length > 1 ? o[1] : null))),
        new("unban", "DEVICE_ID", 1, 1, "lift a device's ban", Ask(o => HttpMethod.Delete, o => Routes.OperatorBanOf(o[0]))),
        new("purge-tokens", "", 0, 0, "delete expired tokens now (the server also does so on a schedule)", Ask(o => HttpMethod.Post, o => Routes.OperatorPurge)),
    ];

    /// <summary>
    /// Only the first argument is looked at, so a command must come before its settings; with a
    /// setting first, or no arguments, the program serves.
    /// </summary>
    public static bool Handles(string[] args) => args.Length > 0 && (args[0] is "help" or "--help" || s_commands.Any(c => c.Name == args[0]));

    /// <summary>
    /// Needs at least one argument, as Handles ensures, because args[0] is read at once.
    /// </summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error)
    {
        Command? command = s_commands.FirstOrDefault(c => c.Name == args[0]);
        // Of the arguments Handles accepts, "help" and "--help" are the ones with no table entry,
        // so they end here with the usage text and exit code 0.
        if (command is null)
        {
            output.WriteLine(Usage);
            return 0;
        }
        (List<string> operands, List<string> settings) = Split(args[1..]);
        // Checked before any configuration is read, so a mistyped call touches neither the store
        // nor the server.
        if (operands.Count < command.MinOperands || operands.Count > command.MaxOperands)
        {
            error.WriteLine($"usage: kwixbird-server {command.Name} {command.Operands}");
            return 2;
        }
        // Later sources override earlier ones: the command line beats the environment, which beats
        // appsettings.json. The file is looked up in the current directory and may be absent.
        IConfiguration configuration = new ConfigurationBuilder()
            .SetBasePath(Directory.GetCurrentDirectory())
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables()
            .AddCommandLine([.. settings])
            .Build();
        // The call sits inside the try, so exceptions that BackupAsync and RestoreAsync throw
        // before returning a task are caught as well. The listed types become one line on the
        // error writer and exit code 1; others pass through to the caller.
        try
        {
            return await command.RunAsync([.. operands], configuration, output);
        }
        catch (Exception e) when (e is OperatorCommandException or HttpRequestException or IOException or System.Data.Common.DbException)
        {
            error.WriteLine($"{command.Name}: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Built from the table on each read; padding name and operands to 28 characters lines up the
    /// summaries.
    /// </summary>
    public static string Usage =>
        "usage: kwixbird-server [COMMAND OPERANDS] [--setting value ...]\nWithout a command the server serves. Commands:\n"
        + string.Join('\n', s_commands.Select(c => $"  {(c.Name + " " + c.Operands).PadRight(28)} {c.Summary}"))
        + "\nModeration commands reach the server at --server URL (default " + ServerApp.DefaultUrl + ") with KwixBird:OperatorKey.";

    /// <summary>Operands, and settings in the forms --name value and --name=value.</summary>
    private static (List<string> Operands, List<string> Settings) Split(string[] args)
    {
        var operands = new List<string>();
        var settings = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // "ban --server URL dev1 spam" gives operands [dev1, spam] and settings [--server,
            // URL]. A "--name" without "=" takes the next argument as its value whatever it looks
            // like, and ++i skips that argument; as the last argument it stands alone.
            if (!args[i].StartsWith("--", StringComparison.Ordinal)) operands.Add(args[i]);
            else if (args[i].Contains('=', StringComparison.Ordinal) || i + 1 == args.Length) settings.Add(args[i]);
            else settings.AddRange([args[i], args[++i]]);
        }
        return (operands, settings);
    }

    /// <summary>
    /// Runs synchronously and returns a finished task, to fit the delegate type of the table.
    /// </summary>
    private static Task<int> BackupAsync(string[] operands, IConfiguration configuration, TextWriter output)
    {
        ServerSettings settings = SqliteStore(configuration, "pg_dump --format=custom --file=FILE \"$CONNECTION\"");
        StoreBackup.Backup(SqliteDatabase.FileIn(settings.DataDirectory), operands[0]);
        output.WriteLine($"backed up {SqliteDatabase.FileIn(settings.DataDirectory)} to {operands[0]}");
        return Task.FromResult(0);
    }

    private static Task<int> RestoreAsync(string[] operands, IConfiguration configuration, TextWriter output)
    {
        ServerSettings settings = SqliteStore(configuration, "pg_restore --clean --if-exists --dbname=\"$CONNECTION\" FILE");
        // Source comes before target, as in the Backup call, so here the operand is first and the
        // store's file second.
        int version = StoreBackup.Restore(operands[0], SqliteDatabase.FileIn(settings.DataDirectory));
        output.WriteLine($"restored {operands[0]} (schema version {version}) into {SqliteDatabase.FileIn(settings.DataDirectory)}; the server brings the schema up to date when it starts");
        return Task.FromResult(0);
    }

    private static async Task<int> MigrateAsync(string[] operands, IConfiguration configuration, TextWriter output)
    {
        ServerSettings settings = ServerApp.ReadSettings(configuration);
        // An empty or missing PostgreSQL connection string selects SQLite, so this command works
        // on both stores, unlike backup and restore.
        await using Database database = string.IsNullOrEmpty(settings.PostgresConnection)
            ? SqliteDatabase.Open(settings.DataDirectory)
            : PostgresDatabase.Open(settings.PostgresConnection);
        output.WriteLine($"the schema is at version {await database.CreateSchemaAsync()}");
        return 0;
    }

    /// <summary>
    /// Guards the file-based commands: with a PostgreSQL connection configured it throws, and
    /// RunAsync prints the message. The tool text is shown as it stands, so "$CONNECTION" is left
    /// for the reader's shell.
    /// </summary>
    private static ServerSettings SqliteStore(IConfiguration configuration, string postgresTool)
    {
        ServerSettings settings = ServerApp.ReadSettings(configuration);
        if (!string.IsNullOrEmpty(settings.PostgresConnection))
        {
            throw new OperatorCommandException($"the store is PostgreSQL: use its own tools, e.g. {postgresTool}");
        }
        return settings;
    }

    /// <summary>A moderation command: one request to the running server's operator endpoints; prints the answer.</summary>
    private static Func<string[], IConfiguration, TextWriter, Task<int>> Ask(Func<string[], HttpMethod> method, Func<string[], string> path) =>
        async (operands, configuration, output) =>
        {
            // This body runs when the command is called, not when the table is built, so the
            // operand count has been checked before method and path read the operands.
            ServerSettings settings = ServerApp.ReadSettings(configuration);
            // The trailing slash goes because the paths from Routes begin with one.
            string server = configuration["server"] is { Length: > 0 } url ? url.TrimEnd('/') : ServerApp.DefaultUrl;
            using var http = new HttpClient();
            using var request = new HttpRequestMessage(method(operands), $"{server.TrimEnd('/')}{path(operands)}");
            request.Headers.Add(OperatorAccess.Header, settings.OperatorKey);
            using HttpResponseMessage response = await http.SendAsync(request);
            string body = await response.Content.ReadAsStringAsync();
            // An answer without a body is reported by its status instead, for example "204 No
            // Content". An error body is printed here too; only the exit code marks the failure.
            output.WriteLine(body.Length > 0 ? body : $"{(int)response.StatusCode} {response.ReasonPhrase}");
            return response.IsSuccessStatusCode ? 0 : 1;
        };

    /// <summary>
    /// Both operand limits are inclusive, and RunAsync returns the process exit code.
    /// </summary>
    private sealed record Command(string Name, string Operands, int MinOperands, int MaxOperands, string Summary,
        Func<string[], IConfiguration, TextWriter, Task<int>> RunAsync);
}

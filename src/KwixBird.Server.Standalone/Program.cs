using KwixBird.Server;
using KwixBird.Server.Operations;

// `dotnet run --project src/KwixBird.Server.Standalone [--urls URL] [--data-dir DIR] [--ConnectionStrings:Postgres=...]` serves;
// `kwixbird-server help` lists the operator commands (backup, restore, moderation).
if (OperatorCommands.Handles(args))
{
    return await OperatorCommands.RunAsync(args, Console.Out, Console.Error);
}
await using WebApplication app = await ServerApp.StartAsync(args, scaleOut: PostgresAndRedis.Instance);
await app.WaitForShutdownAsync();
return 0;

using KwixBird.Server;

// Standalone: `dotnet run --project src/KwixBird.Server [--urls URL] [--data-dir DIR] [--ConnectionStrings:Postgres=...]`.
await using WebApplication app = await ServerApp.StartAsync(args);
await app.WaitForShutdownAsync();

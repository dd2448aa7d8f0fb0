using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace KwixBird.Server;

/// <summary>
/// The server inside the game's own process: loopback only, on a port the system picks, with SQLite in the given
/// data directory. Every answered write is committed to the write-ahead log, so a hard kill of the game loses none.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private EmbeddedServer(WebApplication app, Uri baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>Where the server answers, e.g. http://127.0.0.1:40123/.</summary>
    public Uri BaseUrl { get; }

    internal IServiceProvider Services => _app.Services;

    /// <summary>Starts the server; <paramref name="settings"/> are further "KwixBird:" settings, as NAME=VALUE.</summary>
    public static Task<EmbeddedServer> StartAsync(string dataDirectory, params string[] settings) => StartAsync(dataDirectory, null, settings);

    /// <summary>Starts the server with some of its services changed (tests swap the playback).</summary>
    internal static async Task<EmbeddedServer> StartAsync(string dataDirectory, Action<IServiceCollection>? services, params string[] settings)
    {
        // Connection strings are cleared so that one set in the environment for a standalone server never applies here.
        WebApplication app = await ServerApp.StartAsync(
        [
            "--urls", "http://127.0.0.1:0",
            "--data-dir", dataDirectory,
            "--ConnectionStrings:Postgres=",
            "--ConnectionStrings:Redis=",
            "--Logging:LogLevel:Default=Warning",
            .. settings.Select(s => $"--{ServerSettings.Section}:{s}"),
        ], all =>
        {
            all.AddSingleton<IHostLifetime, GameOwnedLifetime>();
            services?.Invoke(all);
        }, ServerRole.Embedded);
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new EmbeddedServer(app, new Uri(address.EndsWith('/') ? address : address + "/"));
    }

    public async Task StopAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    /// <summary>The game decides when the server stops: Ctrl+C and termination signals are left to the game.</summary>
    private sealed class GameOwnedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}

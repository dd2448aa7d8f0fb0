using KwixBird.Desktop.Cli;
using KwixBird.Platform;
using KwixBird.Server;

namespace KwixBird.Desktop.Hosting;

/// <summary>
/// Which web server the game talks to: the one given with --server, none with --offline, else the stored setting
/// "ServerUrl" (a URL, or "offline"), else its own embedded server, started off the main thread once the first
/// frame is on screen and stopped when the game exits. The embedded server plays runs back in processes of this
/// same program, so that the check works in every build of the game.
/// </summary>
internal sealed class GameServerLink : IDisposable
{
    public const string Offline = "offline";
    public const string Setting = "ServerUrl";

    private static readonly TimeSpan s_stopWait = TimeSpan.FromSeconds(5);
    private static GameServerLink? s_current;

    private readonly string? _embeddedDataDirectory;
    private readonly Log _log;
    private Task<EmbeddedServer>? _embedded;
    private bool _reported;
    private volatile string? _address;

    private GameServerLink(string? address, string? embeddedDataDirectory, Log log)
    {
        _address = address;
        _embeddedDataDirectory = embeddedDataDirectory;
        _log = log;
    }

    /// <summary>
    /// The server's base URL for the game's online features, <see cref="Offline"/> when there is none, or null while
    /// the embedded server is still starting.
    /// </summary>
    public static string? Address => s_current?._address;

    /// <summary>Without a data directory (storage unavailable) there is nowhere to keep an embedded server's data: offline.</summary>
    public static GameServerLink Open(ShellOptions options, string? dataDirectory, Log log, SettingsStore settings)
    {
        string saved = settings.GetString(Setting);
        string? savedUrl = saved.Length == 0 || saved == Offline ? null : ServerUrlOf(saved);
        if (saved.Length > 0 && saved != Offline && savedUrl is null)
        {
            log.Warning($"The setting {Setting} is not an http or https URL; the game starts its own server.");
        }
        var link = options.Offline ? new GameServerLink(Offline, null, log)
            : options.ServerUrl is { } url ? new GameServerLink(url, null, log)
            : saved == Offline ? new GameServerLink(Offline, null, log)
            : savedUrl is not null ? new GameServerLink(savedUrl, null, log)
            : dataDirectory is null ? new GameServerLink(Offline, null, log)
            : new GameServerLink(null, Path.Combine(dataDirectory, "server"), log);
        s_current = link;
        return link;
    }

    /// <summary>The text as a server base URL (absolute, http or https), or null when it is not one.</summary>
    public static string? ServerUrlOf(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out Uri? url) && (url.Scheme == Uri.UriSchemeHttp || url.Scheme == Uri.UriSchemeHttps) ? url.ToString() : null;

    /// <summary>Called on the main thread after each frame is shown: the first call starts the embedded server; a later one logs how that went.</summary>
    public void AfterFrame()
    {
        if (_embeddedDataDirectory is null || _reported) return;
        if (_embedded is null)
        {
            _embedded = Task.Run(async () =>
            {
                EmbeddedServer server = await EmbeddedServer.StartAsync(_embeddedDataDirectory, OwnProgram.ReplayWorkerSettings());
                _address = server.BaseUrl.ToString();
                return server;
            });
            return;
        }
        if (!_embedded.IsCompleted) return;
        _reported = true;
        if (_embedded.IsCompletedSuccessfully)
        {
            _log.Info($"The game's server answers at {_address}.");
        }
        else
        {
            _address = Offline;
            _log.Warning($"The game's server could not start, playing offline: {_embedded.Exception?.GetBaseException().Message}");
        }
    }

    public void Dispose()
    {
        if (ReferenceEquals(s_current, this)) s_current = null;
        if (_embedded is null) return;
        try
        {
            if (_embedded.Wait(s_stopWait) && !_embedded.Result.StopAsync().Wait(s_stopWait))
            {
                _log.Warning("The game's server did not stop in time.");
            }
        }
        catch (AggregateException)
        {
            // It never started; that was logged (or the game ended before it could be).
        }
    }
}

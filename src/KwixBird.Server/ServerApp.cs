/*
 * Turns the arguments and configuration into a running web server. StartAsync has Build read the
 * settings and register the services, then Pipeline add the middleware and routes while the schema
 * and rank index are prepared alongside, and listens only once the schema step is done. The
 * settings choose PostgreSQL or SQLite and Redis or in-memory ranks; the role decides whether
 * health, telemetry and operator routes exist.
 */
using KwixBird.Server.Ads;
using KwixBird.Server.Catalogue;
using KwixBird.Server.Daily;
using KwixBird.Server.Endpoints;
using KwixBird.Server.Health;
using KwixBird.Server.Http;
using KwixBird.Server.Operations;
using KwixBird.Server.Ranks;
using KwixBird.Server.Runs;
using KwixBird.Server.Store;
using KwixBird.Server.Telemetry;
using KwixBird.Server.Web;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Caching.Memory;

namespace KwixBird.Server;

/// <summary>Builds and starts the web server: the store and rank index that its configuration picks, the limits and the endpoints.</summary>
internal static class ServerApp
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>
    /// Starts serving once the schema exists. The rank index fills from the store meanwhile; requests that need
    /// ranks wait for it, so even the first is answered exactly. <paramref name="replace"/> lets tests swap services (the clock);
    /// <paramref name="scaleOut"/> brings PostgreSQL and Redis, for a configuration that names them.
    /// </summary>
    public static async Task<WebApplication> StartAsync(string[] args, Action<IServiceCollection>? replace = null, ServerRole role = ServerRole.Standalone, IScaleOut? scaleOut = null)
    {
        (WebApplication app, ServerSettings settings) = Build(args, replace, role, scaleOut);
        // Connecting to Redis (when configured) and the schema step go on while the requests' pipeline is made.
        Task<RankIndexGate> ranks = Task.Run(app.Services.GetRequiredService<RankIndexGate>);
        // Resolving the database opens it, so that too happens off this thread. The task is
        // awaited below, where a failure to open or to create the schema stops the start.
        Task schema = Task.Run(() => app.Services.GetRequiredService<Database>().CreateSchemaAsync());
        Pipeline(app, settings, role);
        // The rank fill reads stored scores, and starting the app also starts the hosted workers,
        // so both have to come after this.
        await schema;
        (await ranks).FillInBackground(app.Services.GetRequiredService<Scores>().AllAsync);
        await app.StartAsync();
        return app;
    }

    private static (WebApplication, ServerSettings) Build(string[] args, Action<IServiceCollection>? replace, ServerRole role, IScaleOut? scaleOut)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(ServerConfiguration.BuilderArgs(args));
        ServerConfiguration.AddDefaults(builder);
        ServerSettings settings = ReadSettings(builder.Configuration);
        // An empty connection string counts as none: with Postgres set to "" and Redis absent, the
        // server uses SQLite and ranks in memory.
        bool postgres = !string.IsNullOrEmpty(settings.PostgresConnection), redis = !string.IsNullOrEmpty(settings.RedisConnection);
        // Every forced use of scaleOut below relies on this check: past it, a named PostgreSQL or
        // Redis means scaleOut is there.
        if ((postgres || redis) && scaleOut is null)
        {
            throw new InvalidOperationException(
                "The connection strings name PostgreSQL or Redis, which this build of the server leaves out: run the standalone server (kwixbird-server) for them.");
        }
        // The default address applies only when the configuration names none, so that it doesn't
        // replace one that was chosen.
        if (!ServerConfiguration.NamesAddresses(builder.Configuration))
        {
            builder.WebHost.UseUrls(DefaultUrl);
        }
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = settings.MaxRequestBodyBytes;
        });

        IServiceCollection services = builder.Services;
        services.AddSingleton(settings);
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton<Database>(_ => postgres ? scaleOut!.OpenPostgres(settings.PostgresConnection!) : SqliteDatabase.Open(settings.DataDirectory));
        if (redis)
        {
            scaleOut!.AddRedis(services, settings.RedisConnection!);
        }
        // The gate wraps whichever index is chosen. The next line hands out the same instance as
        // IRankIndex, so users of the ranks wait on the very gate that StartAsync fills.
        services.AddSingleton(s => new RankIndexGate(redis ? scaleOut!.RedisRanks(s, settings) : new MemoryRankIndex(), s.GetRequiredService<ILogger<RankIndexGate>>()));
        services.AddSingleton<IRankIndex>(s => s.GetRequiredService<RankIndexGate>());
        // With a size limit set, MemoryCache throws for an entry stored without a size, so code
        // that caches must give one. Expiry follows the registered TimeProvider, and so a swapped
        // clock too.
        services.AddSingleton<IMemoryCache>(s => new MemoryCache(new MemoryCacheOptions { SizeLimit = 1_000_000, Clock = new CacheClock(s.GetRequiredService<TimeProvider>()) }));
        services.AddSingleton<Accounts>();
        services.AddSingleton<Scores>();
        services.AddSingleton<Achievements>();
        services.AddSingleton<PushTokens>();
        services.AddSingleton<AnalyticsEvents>();
        services.AddSingleton<PromotedGames>();
        services.AddSingleton<AdApps>();
        services.AddSingleton<AdServes>();
        services.AddSingleton<DailyBoards>();
        services.AddSingleton(_ => ReplayConfirmer.For(settings));
        services.AddSingleton<RunQueue>();
        services.AddSingleton<RunBoards>();
        services.AddSingleton<RunSubmissions>();
        services.AddSingleton<ConfirmationWorkers>();
        // Hosts the singleton instead of registering a second instance: RunSubmissions signals new
        // runs to this object, and the signal has to reach the workers that are running.
        services.AddHostedService(s => s.GetRequiredService<ConfirmationWorkers>());
        services.AddSingleton<Moderation>();
        services.AddSingleton<TokenPurge>();
        services.AddHostedService(s => s.GetRequiredService<TokenPurge>());
        if (role == ServerRole.Standalone)
        {
            ServerHealth.Add(services, settings, scaleOut);
            ServerTelemetry.Add(services, builder.Configuration);
        }
        services.AddProblemDetails();
        // Adds the limiter's services only; the policies are set in the options below, which need
        // the clock, the logger and perhaps the shared windows from the container.
        services.AddRateLimiter(_ => { });
        services.AddOptions<RateLimiterOptions>().Configure<IServiceProvider>((options, s) => RateLimits.Configure(options, settings,
            redis ? scaleOut!.SharedWindows(s) : null,
            s.GetRequiredService<TimeProvider>(), s.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(RateLimits))));
        // Comes last because the latest registration wins when a single service is resolved.
        // Choices already made from the settings, such as the role's services, are not made again.
        replace?.Invoke(services);

        return (builder.Build(), settings);
    }

    /// <summary>
    /// Middleware runs in the order added. The first three wrap the exception handler, so they see
    /// the response it makes of a failure; authentication precedes the rate limiter, so the player
    /// is settled before a request is counted.
    /// </summary>
    private static void Pipeline(WebApplication app, ServerSettings settings, ServerRole role)
    {
        app.UseMiddleware<RequestLog>();
        app.UseMiddleware<VersionHeader>();
        app.UseMiddleware<ServerTiming>();
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            StatusCodeSelector = error => error is BadHttpRequestException bad ? bad.StatusCode : StatusCodes.Status500InternalServerError,
            // A banned device's sign-in is an answer, not a fault of the server.
            SuppressDiagnosticsCallback = handled => handled.Exception is DeviceBannedException,
        });
        app.UseStatusCodePages();
        app.UseMiddleware<AnswerHeaders>();
        app.UseMiddleware<RefusedBodies>();
        app.UseMiddleware<OperatorAccess>();
        app.UseMiddleware<PlayerAuthentication>();
        app.UseRateLimiter();
        PromotionEndpoints.Map(app);
        PushEndpoints.Map(app);
        AnalyticsEndpoints.Map(app, settings);
        AuthEndpoints.Map(app);
        LeaderboardEndpoints.Map(app, settings);
        AchievementEndpoints.Map(app);
        AdEndpoints.Map(app);
        DailyEndpoints.Map(app, settings);
        RunEndpoints.Map(app);
        BoardPageEndpoints.Map(app);
        if (role == ServerRole.Standalone)
        {
            ServerHealth.Map(app);
            ServerTelemetry.Map(app);
            OperatorEndpoints.Map(app);
        }
    }

    internal static ServerSettings ReadSettings(IConfiguration configuration)
    {
        ServerSettings settings = configuration.GetSection(ServerSettings.Section).Get<ServerSettings>() ?? new ServerSettings();
        // The first non-empty value wins: the "data-dir" key, then the settings section, then the
        // user's data home. With "data-dir" as "/a" and the section's as "/b", the result is "/a";
        // with "data-dir" empty, "/b".
        settings.DataDirectory = configuration["data-dir"] is { Length: > 0 } dir ? dir
            : settings.DataDirectory.Length > 0 ? settings.DataDirectory
            : DefaultDataDirectory(Environment.GetEnvironmentVariable);
        // Both connections come from the standard connection strings, replacing whatever the
        // settings section bound; an absent one becomes null, which Build reads as not configured.
        settings.PostgresConnection = configuration.GetConnectionString("Postgres");
        settings.RedisConnection = configuration.GetConnectionString("Redis");
        return settings;
    }

    /// <summary>The server's folder in the user's data home, found the way the game finds its own.</summary>
    internal static string DefaultDataDirectory(Func<string, string?> environment) =>
        Path.Combine(Platform.DataDirectory.SystemDefault("kwixbird", environment), "server");
}

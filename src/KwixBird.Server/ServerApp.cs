using KwixBird.Server.Ads;
using KwixBird.Server.Catalogue;
using KwixBird.Server.Daily;
using KwixBird.Server.Endpoints;
using KwixBird.Server.Http;
using KwixBird.Server.Ranks;
using KwixBird.Server.Store;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.Extensions.Caching.Memory;
using StackExchange.Redis;

namespace KwixBird.Server;

/// <summary>Builds and starts the web server: the store and rank index that its configuration picks, the limits and the endpoints.</summary>
internal static class ServerApp
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>
    /// Starts serving once the schema exists. The rank index fills from the store meanwhile; requests that need
    /// ranks wait for it, so even the first is answered exactly. <paramref name="replace"/> lets tests swap services (the clock).
    /// </summary>
    public static async Task<WebApplication> StartAsync(string[] args, Action<IServiceCollection>? replace = null)
    {
        WebApplication app = Build(args, replace);
        await app.Services.GetRequiredService<Database>().CreateSchemaAsync();
        await app.Services.GetRequiredService<DailyBoards>().CreateAsync();
        app.Services.GetRequiredService<RankIndexGate>().FillInBackground(app.Services.GetRequiredService<Scores>().AllAsync);
        await app.StartAsync();
        return app;
    }

    private static WebApplication Build(string[] args, Action<IServiceCollection>? replace)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(args);
        ServerSettings settings = ReadSettings(builder.Configuration);
        if (string.IsNullOrEmpty(builder.Configuration["urls"]))
        {
            builder.WebHost.UseUrls(DefaultUrl);
        }
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = settings.MaxRequestBodyBytes;
        });
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        IServiceCollection services = builder.Services;
        services.AddSingleton(settings);
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton<Database>(_ => string.IsNullOrEmpty(settings.PostgresConnection)
            ? SqliteDatabase.Open(settings.DataDirectory)
            : PostgresDatabase.Open(settings.PostgresConnection));
        if (string.IsNullOrEmpty(settings.RedisConnection))
        {
            services.AddSingleton(_ => new RankIndexGate(new MemoryRankIndex()));
        }
        else
        {
            services.AddSingleton<IConnectionMultiplexer>(_ => ConnectionMultiplexer.Connect(settings.RedisConnection));
            services.AddSingleton(s => new RankIndexGate(new RedisRankIndex(s.GetRequiredService<IConnectionMultiplexer>(), settings.RedisKeyPrefix)));
        }
        services.AddSingleton<IRankIndex>(s => s.GetRequiredService<RankIndexGate>());
        services.AddSingleton<IMemoryCache>(_ => new MemoryCache(new MemoryCacheOptions { SizeLimit = 1_000_000 }));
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
        services.AddProblemDetails();
        services.AddRateLimiter(options => RateLimits.Configure(options, settings));
        replace?.Invoke(services);

        WebApplication app = builder.Build();
        app.UseMiddleware<VersionHeader>();
        app.UseMiddleware<ServerTiming>();
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            StatusCodeSelector = error => error is BadHttpRequestException bad ? bad.StatusCode : StatusCodes.Status500InternalServerError,
        });
        app.UseStatusCodePages();
        app.UseMiddleware<PlayerAuthentication>();
        app.UseRateLimiter();
        PromotionEndpoints.Map(app);
        PushEndpoints.Map(app);
        AnalyticsEndpoints.Map(app, settings);
        AuthEndpoints.Map(app);
        LeaderboardEndpoints.Map(app);
        AchievementEndpoints.Map(app);
        AdEndpoints.Map(app);
        DailyEndpoints.Map(app, settings);
        return app;
    }

    private static ServerSettings ReadSettings(IConfiguration configuration)
    {
        ServerSettings settings = configuration.GetSection(ServerSettings.Section).Get<ServerSettings>() ?? new ServerSettings();
        settings.DataDirectory = configuration["data-dir"] is { Length: > 0 } dir ? dir
            : settings.DataDirectory.Length > 0 ? settings.DataDirectory
            : DefaultDataDirectory();
        settings.PostgresConnection = configuration.GetConnectionString("Postgres");
        settings.RedisConnection = configuration.GetConnectionString("Redis");
        return settings;
    }

    private static string DefaultDataDirectory() => Path.Combine(KwixBird.Platform.DataDirectory.SystemDefault("kwixbird"), "server");
}

using Microsoft.Extensions.Configuration.Memory;
using Microsoft.Extensions.Logging.Console;

namespace KwixBird.Server;

/// <summary>What the server runs as: on its own, or inside the game (no health, metrics or operator endpoints).</summary>
internal enum ServerRole
{
    Standalone,
    Embedded,
}

/// <summary>
/// Configuration as .NET services take it: appsettings.json, environment variables (ASPNETCORE_URLS,
/// ASPNETCORE_HTTP_PORTS, KwixBird__…), the command line (--urls, --KwixBird:…), each overriding the one before,
/// over the defaults here.
/// </summary>
internal static class ServerConfiguration
{
    /// <summary>Defaults under every other source, so that any of them can change them.</summary>
    private static readonly Dictionary<string, string?> s_defaults = new()
    {
        ["Logging:LogLevel:Default"] = "Information",
        ["Logging:LogLevel:Microsoft.AspNetCore"] = "Warning",
        ["Logging:LogLevel:Microsoft.Extensions.Diagnostics.HealthChecks"] = "Warning",
    };

    public static void AddDefaults(WebApplicationBuilder builder)
    {
        builder.Configuration.Sources.Insert(0, new MemoryConfigurationSource { InitialData = s_defaults });
        // The slim builder's console logger is the simple one only; this one takes Logging:Console (FormatterName=json, …).
        builder.Logging.ClearProviders();
        builder.Logging.AddConsole();
        IConfigurationSection console = builder.Configuration.GetSection("Logging:Console");
        builder.Services.Configure<ConsoleLoggerOptions>(console);
        builder.Services.Configure<JsonConsoleFormatterOptions>(console.GetSection("FormatterOptions"));
        builder.Services.Configure<SimpleConsoleFormatterOptions>(console.GetSection("FormatterOptions"));
        builder.Services.Configure<ConsoleFormatterOptions>(console.GetSection("FormatterOptions"));
    }

    private const string ReloadSetting = "hostBuilder:reloadConfigOnChange";

    /// <summary>
    /// The builder's arguments. Settings files are read once at start unless <see cref="ReloadSetting"/> (from the
    /// command line, or DOTNET_ / ASPNETCORE_ environment variables) asks for reloads: watching them means watching
    /// every folder under the working directory, which alone took most of a cold start in a large one.
    /// </summary>
    public static string[] BuilderArgs(string[] args)
    {
        string environmentName = ReloadSetting.Replace(":", "__", StringComparison.Ordinal);
        bool asked = args.Any(a => a.Contains(ReloadSetting, StringComparison.OrdinalIgnoreCase))
            || Environment.GetEnvironmentVariables().Keys.Cast<string>().Any(name =>
                name.Equals("DOTNET_" + environmentName, StringComparison.OrdinalIgnoreCase) || name.Equals("ASPNETCORE_" + environmentName, StringComparison.OrdinalIgnoreCase));
        return asked ? args : [$"--{ReloadSetting}=false", .. args];
    }

    /// <summary>Whether any source names the addresses to listen on; only when none does, the server stays on loopback.</summary>
    public static bool NamesAddresses(IConfiguration configuration) =>
        !string.IsNullOrEmpty(configuration["urls"])
        || !string.IsNullOrEmpty(configuration["http_ports"])
        || !string.IsNullOrEmpty(configuration["https_ports"])
        || configuration.GetSection("Kestrel:Endpoints").Exists();
}

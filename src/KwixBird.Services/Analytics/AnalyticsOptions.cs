using KwixBird.Platform;
using KwixBird.Protocol;

namespace KwixBird.Services.Analytics;

/// <summary>Where the analytics go and how much of them is kept.</summary>
public sealed record AnalyticsOptions
{
    /// <summary>Where the journal lives; null keeps it in memory only.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The game's web server; null sends nothing (the journal still keeps every event).</summary>
    public Uri? ServerBaseUrl { get; init; }

    /// <summary>Bound of the journal file; past it the oldest events are dropped first.</summary>
    public long MaxJournalBytes { get; init; } = 1024 * 1024;

    public int MaxBatchEvents { get; init; } = 500;

    /// <summary>Bound of one request body, under the 16 KB the server takes.</summary>
    public int MaxBatchBytes { get; init; } = 15 * 1024;

    /// <summary>How long new events wait for others to share their batch.</summary>
    public TimeSpan SendDelay { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>The wait after a failed send, doubled after each further failure up to <see cref="MaxRetryDelay"/>.</summary>
    public TimeSpan FirstRetryDelay { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromMinutes(1);

    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The clock that stamps events.</summary>
    public IDateTimeSource DateTime { get; init; } = SystemDateTimeSource.Instance;

    /// <summary>Where delivery trouble is reported, from the thread that records events; null reports nothing.</summary>
    public Log? Log { get; init; }

    /// <summary>The running program's data directory, clock and log, and no server.</summary>
    public static AnalyticsOptions ForRunningProgram() => Runtime.HasCurrent
        ? new AnalyticsOptions { DataDirectory = Runtime.Current.DataDirectory, DateTime = Runtime.Current.DateTime, Log = Runtime.Current.Log }
        : new AnalyticsOptions();

    internal static Uri EventsEndpoint(Uri serverBaseUrl)
    {
        if (!serverBaseUrl.IsAbsoluteUri || (serverBaseUrl.Scheme != Uri.UriSchemeHttp && serverBaseUrl.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException($"The analytics server must be an http or https address, not '{serverBaseUrl}'.", nameof(serverBaseUrl));
        }
        return new Uri(serverBaseUrl.GetLeftPart(UriPartial.Path).TrimEnd('/') + Routes.AnalyticsEvents);
    }
}

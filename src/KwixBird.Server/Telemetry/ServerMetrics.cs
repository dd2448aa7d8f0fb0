/*
 * Records the server's own measurements: callers report an event or a finished operation through
 * the static methods, which add to instruments created once on one shared meter. Durations take a
 * start timestamp from the caller and are measured at the moment of the call, so the call belongs
 * where the work ends, as in the finally block of a SQLite read. ServerTelemetry collects the
 * meter by its name.
 */
using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace KwixBird.Server.Telemetry;

/// <summary>
/// The server's own instruments, beside the framework's (requests per route and status, rate-limit refusals) and
/// the runtime's (GC, thread pool). With no exporter listening (the server inside the game) recording costs next to nothing.
/// </summary>
internal static class ServerMetrics
{
    public const string MeterName = "KwixBird.Server";

    /// <summary>
    /// Static fields are initialised in textual order, so the meter must stay above the
    /// instruments; below them it would still be null when they are created.
    /// </summary>
    private static readonly Meter s_meter = new(MeterName);

    private static readonly Counter<long> s_scoreReports = s_meter.CreateCounter<long>("kwixbird.score.reports", "{report}",
        "Score reports by outcome: kept (the confirmed best stands, nothing written), queued (a run taken for its playback) or refused.");

    private static readonly Counter<long> s_adFills = s_meter.CreateCounter<long>("kwixbird.ad.fills", "{ad}", "Ads served, by kind.");

    private static readonly Counter<long> s_replays = s_meter.CreateCounter<long>("kwixbird.runs.played_back", "{run}",
        "Runs played back by this instance's workers, by whether the recording gave the score it claimed.");

    private static readonly Histogram<double> s_runWait = s_meter.CreateHistogram<double>("kwixbird.runs.wait", "s",
        "Time from a run's submission to the end of its playback.");

    private static readonly Histogram<double> s_store = s_meter.CreateHistogram<double>("kwixbird.store.duration", "s",
        "Time of a store read or of a unit of work, queueing for the writer included.");

    private static readonly Histogram<double> s_ranks = s_meter.CreateHistogram<double>("kwixbird.ranks.duration", "s",
        "Time of a rank-index operation.");

    private static readonly Counter<long> s_unsharedLimits = s_meter.CreateCounter<long>("kwixbird.rate_limits.unshared", "{request}",
        "Requests whose rate limits this instance counted alone because Redis could not count them.");

    public static void UnsharedLimit() => s_unsharedLimits.Add(1);

    /// <summary>
    /// The outcome becomes a tag value, and each distinct value makes a time series of its own, so
    /// pass one of a few fixed words and never an id or a message.
    /// </summary>
    public static void ScoreReport(string outcome) => s_scoreReports.Add(1, new KeyValuePair<string, object?>("outcome", outcome));

    public static void AdFill(string kind) => s_adFills.Add(1, new KeyValuePair<string, object?>("kind", kind));

    /// <summary>
    /// One call feeds both instruments: the count, split by the result, and the wait, which must
    /// already be in seconds.
    /// </summary>
    public static void PlayedBack(bool matches, double waitedSeconds)
    {
        s_replays.Add(1, new KeyValuePair<string, object?>("matches", matches));
        s_runWait.Record(waitedSeconds);
    }

    /// <summary>
    /// The start must come from Stopwatch.GetTimestamp(), as other clocks count in other units.
    /// SQLite takes it for a write when the unit is queued, so waiting, running and committing all
    /// count.
    /// </summary>
    public static void Store(string store, string operation, long startTimestamp) =>
        s_store.Record(Stopwatch.GetElapsedTime(startTimestamp).TotalSeconds,
            new KeyValuePair<string, object?>("store", store), new KeyValuePair<string, object?>("operation", operation));

    public static void Ranks(string operation, long startTimestamp) =>
        s_ranks.Record(Stopwatch.GetElapsedTime(startTimestamp).TotalSeconds, new KeyValuePair<string, object?>("operation", operation));
}

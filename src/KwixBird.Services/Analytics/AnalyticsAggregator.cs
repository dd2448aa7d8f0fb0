using KwixBird.Platform;

namespace KwixBird.Services.Analytics;

/// <summary>
/// The game's analytics: custom events, each a name and a map of entries, forwarded to the journal and the server
/// through the program's <see cref="AnalyticsPipeline"/>. Whoever starts first creates and initialises it;
/// until someone does, the first event does.
/// </summary>
public sealed class AnalyticsAggregator
{
    private static AnalyticsAggregator? s_instance;

    static AnalyticsAggregator() => ProgramState.OnReset(static () => s_instance = null);

    private AnalyticsAggregator()
    {
    }

    public static bool HasInstance => s_instance is not null;

    /// <summary>The aggregator, created and initialised on first use.</summary>
    public static AnalyticsAggregator Instance
    {
        get
        {
            AnalyticsAggregator aggregator = CreateInstance();
            if (!aggregator.IsInitialised)
            {
                aggregator.Initialise();
            }
            return aggregator;
        }
    }

    public bool IsInitialised { get; private set; }

    /// <summary>Custom events sent through the aggregator in this program run.</summary>
    public static int EventsSent => s_instance?._eventsSent ?? 0;

    private int _eventsSent;

    /// <summary>Creates the aggregator when there is none yet.</summary>
    public static AnalyticsAggregator CreateInstance() => s_instance ??= new AnalyticsAggregator();

    /// <summary>Starts forwarding: the program's pipeline runs from now on.</summary>
    public void Initialise()
    {
        _ = AnalyticsPipeline.Current;
        IsInitialised = true;
    }

    public void CustomEvent(string name, IReadOnlyDictionary<string, object> entries)
    {
        if (!IsInitialised)
        {
            Initialise();
        }
        AnalyticsPipeline.Current.Record(name, entries, engine: false);
        _eventsSent++;
    }
}

/// <summary>The engine's own analytics service: its events go the same way as the aggregator's, marked as the engine's.</summary>
public static class EngineAnalytics
{
    public static AnalyticsResult CustomEvent(string name, IReadOnlyDictionary<string, object> entries) =>
        AnalyticsPipeline.Current.Record(name, entries, engine: true);
}

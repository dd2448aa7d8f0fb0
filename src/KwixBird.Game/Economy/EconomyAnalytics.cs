using KwixBird.Services.Analytics;

namespace KwixBird.Game;

/// <summary>Custom events of the economy, each with its one entry, through the analytics aggregator.</summary>
public static class EconomyAnalytics
{
    public static void Send(string name, string key, string value)
    {
        AnalyticsAggregator.Instance.CustomEvent(name, new Dictionary<string, object>(1) { [key] = value });
    }
}

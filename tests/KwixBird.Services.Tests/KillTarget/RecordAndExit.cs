using KwixBird.Services.Analytics;

namespace KwixBird.Services.Tests.KillTarget;

/// <summary>Records events and returns from Main at once, without waiting for the journal to be written.</summary>
internal static class RecordAndExit
{
    public const string Command = "record-and-exit";
    public const int Events = 50;

    public static int Run(string dataDirectory)
    {
        AnalyticsPipeline.Start(new AnalyticsOptions { DataDirectory = dataDirectory });
        for (int i = 0; i < Events; i++)
        {
            AnalyticsAggregator.Instance.CustomEvent("Test", new Dictionary<string, object> { ["n"] = i });
        }
        return 0;
    }
}

using System.Globalization;
using KwixBird.Services.Analytics;

namespace KwixBird.Services.Tests.KillTarget;

/// <summary>
/// Once the file <see cref="GateFileName"/> appears in the data directory, records events named after the copy and
/// sends them a few at a time, until all are delivered; it says "ready" when it waits for the gate.
/// </summary>
internal static class RecordAndSend
{
    public const string Command = "record-and-send";
    public const int Events = 400;
    public const string GateFileName = "go";

    public static int Run(string dataDirectory, string copyName, Uri server)
    {
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        while (!File.Exists(Path.Combine(dataDirectory, GateFileName)))
        {
            Thread.Sleep(5);
        }
        AnalyticsPipeline pipeline = AnalyticsPipeline.Start(new AnalyticsOptions
        {
            DataDirectory = dataDirectory,
            ServerBaseUrl = server,
            SendDelay = TimeSpan.Zero,
            FirstRetryDelay = TimeSpan.FromMilliseconds(20),
        });
        for (int i = 0; i < Events; i++)
        {
            AnalyticsAggregator.Instance.CustomEvent(copyName, new Dictionary<string, object> { ["n"] = i.ToString(CultureInfo.InvariantCulture) });
            if (i % 10 == 9)
            {
                pipeline.FlushAsync().Wait();
            }
        }
        pipeline.FlushAsync().Wait();
        AnalyticsPipeline.Stop();
        return 0;
    }
}

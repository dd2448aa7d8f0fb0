/*
 * Runs the analytics pipeline in a temporary directory with a fixed clock and short delays. Data,
 * Log and Clock belong to the fixture, so pipelines started one after another share the same
 * journal file, and a test can stand in for a program restart.
 */
using KwixBird.Platform;
using KwixBird.Services.Analytics;

namespace KwixBird.Services.Tests.Support;

/// <summary>A data directory and the program's analytics pipeline on it, with quick retries; stopped on dispose.</summary>
internal sealed class AnalyticsFixture : IDisposable
{
    public static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);

    public TempDirectory Data { get; } = new();
    public Log Log { get; } = new();
    public FixedDateTimeSource Clock { get; } = new(Noon);

    public string JournalPath => Data.File("analytics.jsonl");

    /// <summary>
    /// With no server given, ServerBaseUrl is null. The defaults are 1,048,576 bytes for the
    /// journal and 15,360 for a batch; tests pass smaller limits to reach them with few events.
    /// </summary>
    public AnalyticsPipeline Start(Uri? server = null, long maxJournalBytes = 1024 * 1024, int maxBatchBytes = 15 * 1024) =>
        AnalyticsPipeline.Start(new AnalyticsOptions
        {
            DataDirectory = Data.Path,
            ServerBaseUrl = server,
            MaxJournalBytes = maxJournalBytes,
            MaxBatchBytes = maxBatchBytes,
            SendDelay = TimeSpan.Zero,
            FirstRetryDelay = TimeSpan.FromMilliseconds(50),
            MaxRetryDelay = TimeSpan.FromMilliseconds(200),
            DateTime = Clock,
            Log = Log,
        });

    /// <summary>Records events named "Test" with the entry "n" → 0, 1, 2 …, from <paramref name="from"/> on.</summary>
    public static void Record(int count, int from = 0)
    {
        // Record(3, from: 2) sends n = 2, 3 and 4, so successive calls can continue the numbering.
        for (int i = from; i < from + count; i++)
        {
            AnalyticsAggregator.Instance.CustomEvent("Test", new Dictionary<string, object> { ["n"] = i });
        }
    }

    public string[] JournalLines() => File.ReadAllLines(JournalPath);

    public void Dispose()
    {
        // The program state is reset first, so that the directory is deleted only afterwards.
        ProgramState.Reset();
        Data.Dispose();
    }
}

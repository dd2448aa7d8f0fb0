/*
 * Times shop writes and analytics recording as the calling thread sees them, both in one temporary
 * directory that is deleted at the end. MeasureShop and MeasureAnalytics each return their times
 * in milliseconds, sorted in ascending order, and Run relies on that order for the p99 and for
 * taking the last element as the maximum. Before printing, Run checks that the journal holds one
 * line for each recorded event; if not, it reports the counts and returns 1 without any figures.
 */
using System.Diagnostics;
using System.Globalization;
using KwixBird.Platform;
using KwixBird.Services.Analytics;
using KwixBird.Services.Shop;

namespace KwixBird.Bench;

/// <summary>
/// What the shop and the analytics cost the main thread: a payout and a purchase each store the whole wallet in
/// one atomic write; recording an analytics event only queues it while the background task writes the journal.
/// </summary>
internal sealed class ServicesBenchmark : IBenchmark
{
    private const int ShopSteps = 1_000;
    private const int Events = 20_000;

    public string Name => "services";

    public int Run(string[] args)
    {
        string data = Directory.CreateTempSubdirectory("kwixbird-bench-").FullName;
        try
        {
            double[] shop = MeasureShop(data);
            (double[] record, double allocated, long journalLines) = MeasureAnalytics(data);
            if (journalLines != Events)
            {
                Console.Error.WriteLine($"The journal holds {journalLines} of {Events} events.");
                return 1;
            }
            CultureInfo inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(inv, $"services: {ShopSteps} payouts and purchases, {Events} analytics events"));
            Console.WriteLine(string.Create(inv, $"  shop write: mean {shop.Average():F3} ms, p99 {P99(shop):F3} ms, max {shop[^1]:F3} ms (each an atomic, flushed write)"));
            // The times are in milliseconds, so they are multiplied by 1000 to give microseconds.
            Console.WriteLine(string.Create(inv, $"  analytics record on the main thread: mean {record.Average() * 1000:F2} us, p99 {P99(record) * 1000:F2} us, max {record[^1] * 1000:F2} us, {allocated:F0} bytes per event"));
            Console.WriteLine(string.Create(inv, $"{{\"bench\":\"services\",\"shop_write_mean_ms\":{shop.Average():F3},\"shop_write_p99_ms\":{P99(shop):F3},\"record_mean_us\":{record.Average() * 1000:F2},\"record_p99_us\":{P99(record) * 1000:F2},\"record_alloc_bytes\":{allocated:F0}}}"));
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Nearest rank in an array sorted in ascending order, which must not be empty. For the 2,000
    /// shop times it takes index 1979, leaving 20 larger values above it.
    /// </summary>
    private static double P99(double[] sorted) => sorted[(int)Math.Ceiling(0.99 * sorted.Length) - 1];

    /// <summary>
    /// Alternates payouts and purchases and times each separately, then returns both kinds together
    /// in one sorted array.
    /// </summary>
    private static double[] MeasureShop(string data)
    {
        // One item per step, because an item of this kind can be bought only once. Each costs 10
        // coins, just what the payout before it brings in.
        var catalogue = new ShopCatalogue(
            [new CurrencyDefinition("Coins", "coins")],
            [.. Enumerable.Range(0, ShopSteps).Select(i => new ShopItemDefinition($"item{i}", ShopItemKind.BoughtOnce, "", "", 10, "Coins"))]);
        ShopManager shop = ShopManager.Create(catalogue, new QuietListener(), new SecurePrefsStore(data, new Log()), new Log());
        var ms = new double[ShopSteps * 2];
        for (int i = 0; i < ShopSteps; i++)
        {
            long start = Stopwatch.GetTimestamp();
            shop.IncreaseFunds("Coins", 10);
            long paid = Stopwatch.GetTimestamp();
            shop.Items[i].Purchase();
            long bought = Stopwatch.GetTimestamp();
            // Payouts take the even slots and purchases the odd ones: step 3 fills 6 and 7. The
            // shared middle timestamp leaves no gap between the two.
            ms[2 * i] = Stopwatch.GetElapsedTime(start, paid).TotalMilliseconds;
            ms[2 * i + 1] = Stopwatch.GetElapsedTime(paid, bought).TotalMilliseconds;
        }
        ProgramState.Reset();
        return [.. ms.Order()];
    }

    /// <summary>
    /// Records the events in a tight loop, then waits for the journal and counts its lines.
    /// </summary>
    private static (double[] Ms, double AllocatedPerEvent, long JournalLines) MeasureAnalytics(string data)
    {
        // A limit of 64 MiB leaves over 3,000 bytes for each of the 20,000 events, so the journal
        // should not reach it and the line count can be compared.
        AnalyticsPipeline pipeline = AnalyticsPipeline.Start(new AnalyticsOptions { DataDirectory = data, MaxJournalBytes = 64L * 1024 * 1024 });
        // Built once outside the loop, so the dictionary does not count towards the bytes per
        // event.
        var entry = new Dictionary<string, object> { ["item"] = "hat" };
        var ms = new double[Events];
        long allocated = 0;
        for (int i = 0; i < Events; i++)
        {
            // This counter covers the current thread only, so what the background task allocates
            // is left out.
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            pipeline.Record("Shop", entry, engine: false);
            ms[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        }
        // The flush is waited for and the pipeline stopped before the file is read; otherwise
        // events still queued would be missing from the count. Neither step is in the timings.
        pipeline.FlushAsync().Wait();
        AnalyticsPipeline.Stop();
        long lines = File.ReadLines(Path.Combine(data, "analytics.jsonl")).LongCount();
        return ([.. ms.Order()], allocated / (double)Events, lines);
    }

    /// <summary>
    /// Empty callbacks, so that the shop's timings contain no work by a listener.
    /// </summary>
    private sealed class QuietListener : IPurchaseListener
    {
        public void OnPurchaseSucceeded(string itemId)
        {
        }

        public void OnPurchaseFailed(string message)
        {
        }

        public void OnCatalogueRequestFailed(string message)
        {
        }

        public void OnItemSelected(string itemId)
        {
        }

        public void OnItemDeselected(string itemId)
        {
        }
    }
}

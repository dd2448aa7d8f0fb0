/*
 * Times the first use of GameContent.Shared, then passes that same content to TimeCache, which
 * stores it once in a temporary directory and reads it back several times. The cold figure holds
 * only while nothing earlier in the process has touched GameContent.Shared. Results are printed as
 * text and again as one JSON line; a cache failure throws instead, before either cache line is
 * printed.
 */
using System.Diagnostics;
using System.Globalization;
using KwixBird.Game.Content;

namespace KwixBird.Bench;

/// <summary>
/// Time to generate every picture, sound, animation and the font from nothing, in this fresh process; then the time
/// to store them in the content cache and to read them back from it (warm in the disk cache, as at a later start).
/// </summary>
internal sealed class ContentBenchmark : IBenchmark
{
    public string Name => "content";

    public int Run(string[] args)
    {
        var watch = Stopwatch.StartNew();
        GameContent content = GameContent.Shared;
        // Read before the counts below, so that walking the names and clips stays out of the
        // figure.
        double coldMs = watch.Elapsed.TotalMilliseconds;
        int sprites = content.SpriteNames.Count(), clips = content.ClipNames.Count(), animations = content.AnimationNames.Count();
        double seconds = content.ClipNames.Sum(n => content.Clip(n).Length);
        Console.WriteLine($"generated {sprites} pictures, {clips} sounds ({seconds:F1} s of audio), {animations} animations and the font");
        Console.WriteLine($"cold generation: {coldMs:F1} ms on {Environment.ProcessorCount} cores");
        // Process-wide totals since the start, so they are printed before TimeCache adds its own
        // allocations.
        Console.WriteLine($"allocated {GC.GetTotalAllocatedBytes() / 1e6:F0} MB; {GC.CollectionCount(0)} collections, {GC.GetTotalPauseDuration().TotalMilliseconds:F1} ms paused");
        (double storeMs, double readMs, long bytes) = TimeCache(content);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"content cache: {bytes / 1e6:F1} MB stored in {storeMs:F1} ms; read back in {readMs:F1} ms (median of {CacheReads}), {readMs / coldMs:F2} x the generation"));
        // The invariant culture keeps a decimal point in the numbers; a decimal comma would break
        // the JSON.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"content\",\"content_ms\":{coldMs:F1},\"cache_store_ms\":{storeMs:F1},\"cache_read_ms\":{readMs:F1},\"cache_read_ratio\":{readMs / coldMs:F2}}}"));
        return 0;
    }

    /// <summary>
    /// Must be at least 1, as Figures.Median throws on an empty list; an odd count makes the median
    /// a time really measured.
    /// </summary>
    private const int CacheReads = 5;

    private static (double StoreMs, double ReadMs, long Bytes) TimeCache(GameContent content)
    {
        string directory = Directory.CreateTempSubdirectory("kwixbird-bench-content-").FullName;
        try
        {
            var cache = new ContentCache(directory);
            var watch = Stopwatch.StartNew();
            // Store returns null on success and otherwise the text of the problem.
            if (cache.Store(content) is { } problem)
            {
                throw new IOException(problem);
            }
            double storeMs = watch.Elapsed.TotalMilliseconds;
            var reads = new List<double>();
            for (int i = 0; i < CacheReads; i++)
            {
                watch.Restart();
                CachedContent cached = cache.Read();
                reads.Add(watch.Elapsed.TotalMilliseconds);
                if (cached.Content is null)
                {
                    throw new IOException(cached.Problem ?? "the content cache was not read back");
                }
            }
            // The file's length is read before the finally block deletes the directory. With reads
            // of 4, 5, 5, 6 and 40 ms the median is 5, so one slow read does not shift it.
            return (storeMs, Figures.Median(reads), new FileInfo(Path.Combine(directory, ContentCache.FileName)).Length);
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }
}

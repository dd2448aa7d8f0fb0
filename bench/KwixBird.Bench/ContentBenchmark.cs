/*
 * Times one read of the shared game content and prints how much was generated, how long it took
 * and what the process allocated, ending with one JSON line.
 */
using System.Diagnostics;
using KwixBird.Game.Content;

namespace KwixBird.Bench;

/// <summary>Time to generate every picture, sound, animation and the font from nothing, in this fresh process.</summary>
internal sealed class ContentBenchmark : IBenchmark
{
    public string Name => "content";

    public int Run(string[] args)
    {
        var watch = Stopwatch.StartNew();
        // The watch brackets only this read, so the time is cold only while nothing earlier in the
        // process has touched the shared content.
        GameContent content = GameContent.Shared;
        double coldMs = watch.Elapsed.TotalMilliseconds;
        int sprites = content.SpriteNames.Count(), clips = content.ClipNames.Count(), animations = content.AnimationNames.Count();
        double seconds = content.ClipNames.Sum(n => content.Clip(n).Length);
        Console.WriteLine($"generated {sprites} pictures, {clips} sounds ({seconds:F1} s of audio), {animations} animations and the font");
        Console.WriteLine($"cold generation: {coldMs:F1} ms on {Environment.ProcessorCount} cores");
        Console.WriteLine($"allocated {GC.GetTotalAllocatedBytes() / 1e6:F0} MB; {GC.CollectionCount(0)} collections, {GC.GetTotalPauseDuration().TotalMilliseconds:F1} ms paused");
        // The invariant culture keeps the JSON valid: a comma locale would write 12.5 as 12,5.
        Console.WriteLine($"{{\"bench\":\"content\",\"content_ms\":{coldMs.ToString("F1", System.Globalization.CultureInfo.InvariantCulture)}}}");
        return 0;
    }
}

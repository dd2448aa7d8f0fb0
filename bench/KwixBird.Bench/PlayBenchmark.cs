using System.Diagnostics;
using System.Globalization;
using KwixBird.Game;
using KwixBird.Platform;

namespace KwixBird.Bench;

/// <summary>
/// The autopilot playing the first scene headless for ten minutes of game time (speed, allocation, collections),
/// then ten minutes more with each frame timed (the 99th percentile).
/// </summary>
internal sealed class PlayBenchmark : IBenchmark
{
    private const int Frames = 36_000;

    public string Name => "play";

    public int Run(string[] args)
    {
        string dataDir = Directory.CreateTempSubdirectory("kwixbird-bench-").FullName;
        using var host = new HeadlessHost(new HostOptions { DataDirectory = dataDir, RegisterScenes = GameApp.RegisterScenes, ScreenWidth = GameApp.ScreenWidth, ScreenHeight = GameApp.ScreenHeight });
        GameApp.Configure(host.Runtime, new GameOptions { Autoplay = true });
        host.LoadScene(GameApp.FirstScene);
        host.Step(600);
        GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        int gen2Before = GC.CollectionCount(2);
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        host.Step(Frames);
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        int gen2 = GC.CollectionCount(2) - gen2Before;

        // Frame times are taken in a second stretch of play: reading the clock twice a frame is not free here,
        // so it stays out of the throughput figure.
        // The same stretch splits the bytes between play and restarts. A restart runs from the death (the run's end is
        // saved) through the reload to the new scene's first frame (its components start, its pools fill): it builds a
        // new scene, so it allocates. Every other frame is play, which should allocate nothing.
        var times = new double[Frames];
        var split = new RestartSplit();
        for (int i = 0; i < Frames; i++)
        {
            split.BeforeFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            split.AfterFrame(GC.GetAllocatedBytesForCurrentThread() - bytes);
        }
        Array.Sort(times);
        double fps = Frames / seconds;
        double p99 = times[(int)(Frames * 0.99)];
        double perFrame = allocated / (double)Frames;
        var summary = new Dictionary<string, object>();
        GameApp.Summarize(host.Runtime, summary);
        int best = (int)summary["best"];
        Console.WriteLine($"frames {Frames}, runs {summary["runs"]}, deaths {summary["deaths"]}, best {best}, pipes {summary["pipesPassed"]}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{fps:F0} frames/s, p99 {p99:F4} ms, {perFrame:F1} bytes/frame counting restarts, gen2 collections {gen2}"));
        Console.WriteLine(split.Describe());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"play\",\"fps\":{fps:F0},\"p99_ms\":{p99:F4},\"alloc_bytes_per_frame\":{perFrame:F1},{split.Json()},\"gen2\":{gen2},\"best\":{best}}}"));
        Directory.Delete(dataDir, recursive: true);
        return 0;
    }
}

using System.Diagnostics;
using System.Globalization;
using KwixBird.Game;
using KwixBird.Platform;

namespace KwixBird.Bench;

/// <summary>
/// The autopilot playing the first scene headless for ten minutes of game time (speed, allocation, collections),
/// then ten minutes more with each frame timed (the 99th percentile); then the same for the daily challenge flown
/// with three ghosts.
/// </summary>
internal sealed class PlayBenchmark : IBenchmark
{
    private const int Frames = 36_000;

    /// <summary>The speed headless play keeps at the least, with or without ghosts.</summary>
    private const double MinFps = 20_000;

    public string Name => "play";

    public int Run(string[] args)
    {
        string dataDir = Directory.CreateTempSubdirectory("kwixbird-bench-").FullName;
        Stretch plain;
        using (var host = new HeadlessHost(new HostOptions { DataDirectory = dataDir, RegisterScenes = GameApp.RegisterScenes, ScreenWidth = GameApp.ScreenWidth, ScreenHeight = GameApp.ScreenHeight }))
        {
            GameApp.Configure(host.Runtime, new GameOptions { Autoplay = true });
            plain = Measure(host, countGhosts: false);
        }
        Directory.Delete(dataDir, recursive: true);
        dataDir = Directory.CreateTempSubdirectory("kwixbird-bench-").FullName;
        GhostTrack track = GhostedDaily.Prepare(dataDir);
        Stretch ghosted;
        using (var host = new HeadlessHost(new HostOptions
        {
            DataDirectory = dataDir,
            DateTime = new FixedDateTimeSource(GhostedDaily.Utc),
            RegisterScenes = GameApp.RegisterScenes,
            ScreenWidth = GameApp.ScreenWidth,
            ScreenHeight = GameApp.ScreenHeight,
        }))
        {
            GameApp.Configure(host.Runtime, GhostedDaily.Options(track));
            GhostedDaily.FlyEveryRun(host.Runtime, track);
            ghosted = Measure(host, countGhosts: true);
        }
        Directory.Delete(dataDir, recursive: true);

        plain.Print("first scene");
        ghosted.Print($"daily challenge with {GhostedDaily.Ghosts} ghosts ({ghosted.GhostsShown:F2} drawn in a frame on average)");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"play\",{plain.Json(string.Empty)},{ghosted.Json("daily_ghosts_")},\"daily_ghosts_shown\":{ghosted.GhostsShown:F2},\"best\":{plain.Best}}}"));
        return 0;
    }

    private static Stretch Measure(HeadlessHost host, bool countGhosts)
    {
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
        long ghosts = 0;
        int samples = 0;
        for (int i = 0; i < Frames; i++)
        {
            split.BeforeFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            split.AfterFrame(GC.GetAllocatedBytesForCurrentThread() - bytes);
            if (countGhosts && i % 60 == 0)
            {
                ghosts += GhostedDaily.Shown();
                samples++;
            }
        }
        Array.Sort(times);
        var summary = new Dictionary<string, object>();
        GameApp.Summarize(host.Runtime, summary);
        return new Stretch(Frames / seconds, times[(int)(Frames * 0.99)], allocated / (double)Frames, gen2, split, summary, samples == 0 ? 0 : ghosts / (double)samples);
    }

    private sealed record Stretch(double Fps, double P99, double BytesPerFrame, int Gen2, RestartSplit Split, Dictionary<string, object> Summary, double GhostsShown)
    {
        public int Best => (int)Summary["best"];

        public void Print(string what)
        {
            Console.WriteLine($"{what}: frames {Frames}, runs {Summary["runs"]}, deaths {Summary["deaths"]}, best {Best}, pipes {Summary["pipesPassed"]}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {Fps:F0} frames/s ({Fps / MinFps:F2} x the least of {MinFps:F0}{(Fps >= MinFps ? string.Empty : ", BELOW IT")}), p99 {P99:F4} ms, {BytesPerFrame:F1} bytes/frame counting restarts, gen2 collections {Gen2}"));
            Console.WriteLine($"  {Split.Describe()} (play's limit: 0 bytes/frame)");
        }

        public string Json(string prefix) => string.Create(CultureInfo.InvariantCulture,
            $"\"{prefix}fps\":{Fps:F0},\"{prefix}fps_ratio_to_least\":{Fps / MinFps:F3},\"{prefix}p99_ms\":{P99:F4},\"{prefix}alloc_bytes_per_frame\":{BytesPerFrame:F1},{Split.Json(prefix)},\"{prefix}gen2\":{Gen2}");
    }
}

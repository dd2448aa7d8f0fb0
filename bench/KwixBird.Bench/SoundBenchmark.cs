using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.Json;
using KwixBird.Desktop.Sound;
using KwixBird.Game;
using KwixBird.Platform;
using Raylib_cs;

namespace KwixBird.Bench;

/// <summary>
/// Holes in the sound on a loaded machine. The game's output and a plain stream that makes its own tone in the
/// device's callback, with the same queue, play side by side on the default device (run it on a null sink) while
/// eight threads spin beside the play scene, which the autopilot plays on the main thread at 60 frames a second;
/// every five seconds the main thread is held 140 ms more, as the first death's slow frame once held it. A hole is a device call the stream cannot
/// fill: for the game, its queue ran short; for both, the device's own calls came more than the queue apart. Run
/// once with the game's feeder thread and once with the queue topped up after each frame, as before the feeder.
/// Usage: sound [SECONDS per mode, default 60].
/// </summary>
internal sealed unsafe class SoundBenchmark : IBenchmark
{
    private const int BusyThreads = 8;
    private const double StallSeconds = 0.140;
    private const double StallEverySeconds = 5;
    private static long s_plainCalls;
    private static long s_plainGaps;
    private static long s_lastPlainCall;
    private static double s_phase;

    public string Name => "sound";

    public int Run(string[] args)
    {
        double seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 60;
        var results = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (bool threaded in (bool[])[true, false])
        {
            if (Measure(seconds, threaded) is not { } holes)
            {
                Console.WriteLine("no sound device could be opened: start a sound server with a null sink first");
                return 1;
            }
            string mode = threaded ? "feeder" : "perFrame";
            double ratio = (holes.Game + 1.0) / (holes.Plain + 1.0);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{mode}: game {holes.Game} holes ({holes.Starved} queue ran short), plain stream {holes.Plain} holes, stalls {holes.Stalls}, {seconds:F0} s; (game+1)/(plain+1) = {ratio:F2} (limit 1)"));
            results[mode] = new Dictionary<string, object>
            {
                ["gameHoles"] = holes.Game,
                ["plainHoles"] = holes.Plain,
                ["stalls"] = holes.Stalls,
                ["ratioToLimit"] = Math.Round(ratio, 3),
            };
        }
        Console.WriteLine(JsonSerializer.Serialize(results));
        return 0;
    }

    private static Holes? Measure(double seconds, bool threaded)
    {
        ProgramState.Reset();
        string dataDir = Directory.CreateTempSubdirectory("kwixbird-bench-").FullName;
        using var host = new HeadlessHost(new HostOptions { DataDirectory = dataDir, RegisterScenes = GameApp.RegisterScenes, ScreenWidth = GameApp.ScreenWidth, ScreenHeight = GameApp.ScreenHeight });
        GameApp.Configure(host.Runtime, new GameOptions { Autoplay = true });
        using SoundOutput? sound = SoundOutput.TryOpen(host.Runtime.Audio, host.Runtime.Log, threaded);
        if (sound is null)
        {
            return null;
        }
        AudioStream plain = Raylib.LoadAudioStream((uint)host.Runtime.Audio.SampleRate, 32, 2);
        Raylib.SetAudioStreamCallback(plain, &FillPlain);
        Raylib.SetAudioStreamVolume(plain, 0.05f);
        host.LoadScene(GameApp.FirstScene);
        using var stop = new CancellationTokenSource();
        Thread[] busy = [.. Enumerable.Range(0, BusyThreads).Select(_ => new Thread(() => Spin(stop.Token)) { IsBackground = true })];
        foreach (Thread t in busy)
        {
            t.Start();
        }
        // Both streams start before the counts do, so neither counts its first empty call.
        sound.Running = true;
        Raylib.PlayAudioStream(plain);
        Thread.Sleep(500);
        long starvedBefore = SoundOutput.StarvedCalls;
        Interlocked.Exchange(ref s_plainGaps, 0);
        int stalls = 0;
        var clock = Stopwatch.StartNew();
        double next = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            host.Step();
            if (!threaded)
            {
                sound.FeedNow();
            }
            if (clock.Elapsed.TotalSeconds > (stalls + 1) * StallEverySeconds)
            {
                stalls++;
                Thread.Sleep(TimeSpan.FromSeconds(StallSeconds));
            }
            next += 1.0 / 60;
            double wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
            else
            {
                next = clock.Elapsed.TotalSeconds;
            }
        }
        long starved = SoundOutput.StarvedCalls - starvedBefore;
        long gaps = Interlocked.Read(ref s_plainGaps);
        stop.Cancel();
        foreach (Thread t in busy)
        {
            t.Join();
        }
        Raylib.StopAudioStream(plain);
        Raylib.UnloadAudioStream(plain);
        return new Holes(starved + gaps, starved, gaps, stalls);
    }

    private static void Spin(CancellationToken stop)
    {
        double x = 1;
        while (!stop.IsCancellationRequested)
        {
            for (int i = 0; i < 10_000; i++)
            {
                x = Math.Sqrt(x + i);
            }
        }
        GC.KeepAlive(x);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FillPlain(void* buffer, uint frames)
    {
        long now = Stopwatch.GetTimestamp();
        long last = Interlocked.Exchange(ref s_lastPlainCall, now);
        if (Interlocked.Increment(ref s_plainCalls) > 1 && Stopwatch.GetElapsedTime(last, now).TotalSeconds > SoundOutput.QueuedSeconds)
        {
            Interlocked.Increment(ref s_plainGaps);
        }
        var samples = new Span<float>(buffer, (int)frames * 2);
        for (int i = 0; i < (int)frames; i++)
        {
            float v = 0.2f * (float)Math.Sin(s_phase);
            s_phase += 2 * Math.PI * 440 / 44100;
            samples[2 * i] = v;
            samples[2 * i + 1] = v;
        }
    }

    private readonly record struct Holes(long Game, long Starved, long Plain, int Stalls);
}

/*
 * Measures what one engine frame costs in time and in bytes, without a window. Run hands Build to
 * a headless host as a scene, steps through warm-up frames and then times single steps. The nested
 * components provide the load: Drifter moves its object every frame, while Waiter and Ticker also
 * count their timer events in static fields. Run reads those counts at the end, to check that the
 * timers really fired before it prints any figure.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using KwixBird.Game;
using KwixBird.Platform;

namespace KwixBird.Bench;

/// <summary>
/// Steps a headless scene of 2,000 moving objects, 200 timed sequences in long waits and 100 repeating timed calls,
/// and prints the time and the bytes allocated per frame. The sequences start before the measured frames and never
/// end, so every measured frame is one in which no sequence starts or ends.
/// </summary>
internal sealed class EngineBenchmark : IBenchmark
{
    private const int ObjectCount = 2_000;
    private const int SequenceCount = 200;
    private const int RepeatingCallCount = 100;
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 10_000;

    public string Name => "engine";

    public int Run(string[] args)
    {
        using var host = new HeadlessHost(new HostOptions { Scenes = new Dictionary<string, Action> { ["bench"] = Build }, ScreenWidth = GameApp.ScreenWidth, ScreenHeight = GameApp.ScreenHeight });
        host.LoadScene("bench");
        host.Step(WarmUpFrames);

        // Allocated before the loop, so that storing the times adds nothing to the bytes counted
        // per frame.
        var ticks = new long[MeasuredFrames];
        long allocated = 0;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            // The byte counter is read before the clock starts and again after it stops, which
            // keeps its own cost out of the frame time. It covers the current thread only.
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Step();
            ticks[i] = Stopwatch.GetTimestamp() - start;
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        }

        // A scene that threw errors or whose timers stayed silent would look cheaper than it is,
        // so it fails with status 1 and prints no figures.
        if (host.Runtime.Errors.Count > 0 || Ticker.Calls == 0 || Waiter.Resumes == 0)
        {
            Console.Error.WriteLine($"The scene did not run as built: {host.Runtime.Errors.Count} errors, {Ticker.Calls} timed calls, {Waiter.Resumes} resumed waits.");
            return 1;
        }

        // The ascending order is needed below: both the p99 index and ms[^1] as the maximum depend
        // on it.
        double[] ms = [.. ticks.Select(t => t * 1000.0 / Stopwatch.Frequency).Order()];
        double mean = ms.Average();
        // Nearest-rank percentile: 0.99 of 10,000 frames is rank 9,900, so index 9,899, with 100
        // frames ranked above it.
        double p99 = ms[(int)Math.Ceiling(0.99 * ms.Length) - 1];
        double perFrame = allocated / (double)MeasuredFrames;
        CultureInfo inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"engine: {ObjectCount} objects, {SequenceCount} waiting sequences, {RepeatingCallCount} repeating calls, {MeasuredFrames} frames after {WarmUpFrames} warm-up"));
        Console.WriteLine(string.Create(inv, $"  mean {mean:F4} ms/frame (target <= 0.1), p99 {p99:F4} ms/frame, max {ms[^1]:F4} ms"));
        Console.WriteLine(string.Create(inv, $"  allocated {perFrame:F1} bytes/frame in steady state (target 0); {Waiter.Resumes} wait ends, {Ticker.Calls} timed calls"));
        Console.WriteLine(string.Create(inv, $"{{\"bench\":\"engine\",\"mean_ms\":{mean:F4},\"p99_ms\":{p99:F4},\"alloc_bytes_per_frame\":{perFrame:F1}}}"));
        return 0;
    }

    private static void Build()
    {
        for (int i = 0; i < ObjectCount; i++)
        {
            var go = new GameObject($"Drifter {i}");
            // Lays the objects out in 40 columns and 50 rows, half a unit apart: x runs from -10
            // to 9.5 and y from -12 to 12.5. Speeds run from 0.5 to 2 in seven steps.
            go.Transform.LocalPosition = new Vector3(i % 40 * 0.5f - 10f, i / 40 * 0.5f - 12f, 0f);
            go.AddComponent<Drifter>().Speed = 0.5f + i % 7 * 0.25f;
            if (i < SequenceCount)
            {
                // The timers sit on the first drifters, so objects 0 to 99 carry all three
                // components. Waits last 1 to 3 seconds and repeat intervals 0.25 to 1 second,
                // which spreads the timer events over different frames.
                go.AddComponent<Waiter>().Seconds = 1f + i % 5 * 0.5f;
            }
            if (i < RepeatingCallCount)
            {
                go.AddComponent<Ticker>().Rate = 0.25f + i % 4 * 0.25f;
            }
        }
    }

    /// <summary>Moves back and forth across the screen every frame.</summary>
    private sealed class Drifter : Component
    {
        public float Speed;

        protected internal override void Update()
        {
            Vector3 p = Transform.LocalPosition;
            p.X += Speed * Time.deltaTime;
            // The overshoot is kept and only the direction turns: a step of 0.2 from 9.9 reaches
            // 10.1, and the next equal step returns to 9.9.
            if (p.X is > 10f or < -10f)
            {
                Speed = -Speed;
            }
            Transform.LocalPosition = p;
        }
    }

    /// <summary>One timed sequence that waits a few seconds of game time, over and over.</summary>
    private sealed class Waiter : Component
    {
        public static int Resumes;
        public float Seconds;

        /// <summary>
        /// A static constructor runs once per process, so the reset is registered once however many
        /// waiters are built.
        /// </summary>
        static Waiter() => ProgramState.OnReset(() => Resumes = 0);

        /// <summary>
        /// One wait object is made here and yielded again on each pass, so the loop itself creates
        /// no new one per wait.
        /// </summary>
        protected internal override void Start() => StartCoroutine(WaitForever(new WaitForSeconds(Seconds)));

        private static IEnumerator WaitForever(WaitForSeconds wait)
        {
            while (true)
            {
                yield return wait;
                Resumes++;
            }
        }
    }

    /// <summary>One repeating timed call by name.</summary>
    private sealed class Ticker : Component
    {
        public static int Calls;
        public float Rate;

        static Ticker() => ProgramState.OnReset(() => Calls = 0);

        /// <summary>
        /// Tick has no direct caller: it is found by its name. The first call comes after one full
        /// interval.
        /// </summary>
        protected internal override void Start() => InvokeRepeating(nameof(Tick), Rate, Rate);

        private void Tick() => Calls++;
    }
}

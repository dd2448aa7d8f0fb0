using System.Globalization;

namespace KwixBird.Bench;

/// <summary>
/// One screen measured through the engine and the shell and drawn by plain raylib, and how the two compare: the
/// ratio of the mean times, and the median of the ratios of the rounds, each round of one loop against the round of
/// the other next to it in time, which a burst of load on the shared machine moves less. The target holds the median.
/// </summary>
internal sealed record ScreenComparison(string Key, string Description, Meter Engine, Meter Plain)
{
    public const double TargetRatio = 1.25;

    public double Ratio => Engine.CpuMs / Plain.CpuMs;

    public double MedianRoundRatio => Figures.Median(Engine.RoundCpuMs.Zip(Plain.RoundCpuMs, (engine, plain) => engine / plain));

    public void Print()
    {
        Console.WriteLine(Description);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  engine and shell: {Engine.CpuMs:F3} ms ({Engine.WallMs:F3} ms)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  plain raylib:     {Plain.CpuMs:F3} ms ({Plain.WallMs:F3} ms)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio of means:   {Ratio:F3}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  median ratio of rounds side by side: {MedianRoundRatio:F3} (target at most {TargetRatio:F2}){(MedianRoundRatio <= TargetRatio ? string.Empty : "  ABOVE TARGET")}"));
    }

    /// <summary>The screen's figures as members of the benchmark's JSON line.</summary>
    public string Json() => string.Create(CultureInfo.InvariantCulture,
        $"\"{Key}_engine_ms\":{Engine.CpuMs:F4},\"{Key}_plain_ms\":{Plain.CpuMs:F4},\"{Key}_ratio\":{Ratio:F4},\"{Key}_median_round_ratio\":{MedianRoundRatio:F4}");
}

using System.Globalization;

namespace KwixBird.Bench;

/// <summary>One screen measured through the engine and the shell and drawn by plain raylib, and how the two compare.</summary>
internal sealed record ScreenComparison(string Key, string Description, Meter Engine, Meter Plain)
{
    public const double TargetRatio = 1.25;

    public double Ratio => Engine.CpuMs / Plain.CpuMs;

    public void Print()
    {
        Console.WriteLine(Description);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  engine and shell: {Engine.CpuMs:F3} ms ({Engine.WallMs:F3} ms)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  plain raylib:     {Plain.CpuMs:F3} ms ({Plain.WallMs:F3} ms)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio:            {Ratio:F3} (target at most {TargetRatio:F2}){(Ratio <= TargetRatio ? string.Empty : "  ABOVE TARGET")}"));
    }

    /// <summary>The screen's figures as members of the benchmark's JSON line.</summary>
    public string Json() => string.Create(CultureInfo.InvariantCulture,
        $"\"{Key}_engine_ms\":{Engine.CpuMs:F4},\"{Key}_plain_ms\":{Plain.CpuMs:F4},\"{Key}_ratio\":{Ratio:F4}");
}

using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>What the economy did in this program run, for the run summary.</summary>
public static class EconomyStats
{
    static EconomyStats() => ProgramState.OnReset(static () => Spins = Purchases = AnalyticsEvents = 0);

    public static int Spins { get; set; }
    public static int Purchases { get; set; }
    public static int AnalyticsEvents { get; set; }
}

using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>What the economy did in this program run, for the run summary.</summary>
public static class EconomyStats
{
    static EconomyStats() => ProgramState.OnReset(static () => Spins = Purchases = 0);

    public static int Spins { get; set; }
    public static int Purchases { get; set; }
}

using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>How many times a reward hat was equipped in this program run, for the run summary.</summary>
internal static class HatStats
{
    static HatStats() => ProgramState.OnReset(static () => HatsEquipped = 0);

    public static int HatsEquipped { get; private set; }

    public static void Equipped() => HatsEquipped++;
}

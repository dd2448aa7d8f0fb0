using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>What the program has seen of power-ups: pickups per kind and the most phases running at once.</summary>
public static class PowerUpStats
{
    private static readonly int[] s_pickups = new int[PowerUpKinds.All.Count + 1];
    private static int s_runningPhases;

    static PowerUpStats() => ProgramState.OnReset(static () =>
    {
        Array.Clear(s_pickups);
        s_runningPhases = 0;
        MaxPhaseOverlap = 0;
    });

    public static int MaxPhaseOverlap { get; private set; }

    public static int Pickups(CurrentPowerUp kind) => s_pickups[(int)kind];

    internal static void Count(CurrentPowerUp kind) => s_pickups[(int)kind]++;

    internal static void PhaseStarted()
    {
        s_runningPhases++;
        MaxPhaseOverlap = Math.Max(MaxPhaseOverlap, s_runningPhases);
    }

    internal static void PhaseEnded() => s_runningPhases--;

    /// <summary>A scene load ends every running phase with its controller.</summary>
    internal static void PhasesCut() => s_runningPhases = 0;
}

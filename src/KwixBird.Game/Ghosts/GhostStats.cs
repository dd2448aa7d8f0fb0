using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>The ghosts' figure of the headless summary: how many ghost birds daily runs have shown.</summary>
public static class GhostStats
{
    static GhostStats() => ProgramState.OnReset(static () => Shown = 0);

    public static int Shown { get; internal set; }
}

using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// Figures of the player's own runs, for a host's summary: runs started, deaths, pipes passed. A playback's run is
/// the recording player's and counts in none of them.
/// </summary>
public static class RunStats
{
    static RunStats() => ProgramState.OnReset(static () =>
    {
        Runs = 0;
        Deaths = 0;
        PipesPassed = 0;
        PipesThisRun = 0;
        BestRunPipes = 0;
        LastScore = 0;
    });

    public static int Runs { get; private set; }
    public static int Deaths { get; private set; }
    public static int PipesPassed { get; private set; }
    public static int PipesThisRun { get; private set; }
    public static int BestRunPipes { get; private set; }
    public static int LastScore { get; private set; }

    internal static void RunStarted()
    {
        if (!Replays.WatchersOwnRun)
        {
            return;
        }
        Runs++;
        PipesThisRun = 0;
    }

    internal static void PipePassed()
    {
        if (!Replays.WatchersOwnRun)
        {
            return;
        }
        PipesPassed++;
        PipesThisRun++;
        BestRunPipes = Math.Max(BestRunPipes, PipesThisRun);
    }

    internal static void RunEnded(int score)
    {
        if (!Replays.WatchersOwnRun)
        {
            return;
        }
        Deaths++;
        LastScore = score;
    }
}

using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>Figures of the program's runs, for a host's summary: runs started, deaths, pipes passed.</summary>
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
        Runs++;
        PipesThisRun = 0;
    }

    internal static void PipePassed()
    {
        PipesPassed++;
        PipesThisRun++;
        BestRunPipes = Math.Max(BestRunPipes, PipesThisRun);
    }

    internal static void RunEnded(int score)
    {
        Deaths++;
        LastScore = score;
    }
}

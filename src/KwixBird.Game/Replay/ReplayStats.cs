using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>The recordings of the latest runs this program played, for a host that checks them afterwards (the headless summary does).</summary>
public static class ReplayStats
{
    public const int Kept = 64;

    private static readonly Queue<RunRecording> s_finished = new();

    static ReplayStats() => ProgramState.OnReset(s_finished.Clear);

    public static IReadOnlyCollection<RunRecording> Latest => s_finished;

    internal static void Finished(RunRecording run)
    {
        if (s_finished.Count == Kept)
        {
            s_finished.Dequeue();
        }
        s_finished.Enqueue(run);
    }
}

namespace KwixBird.Platform;

/// <summary>
/// Class-wide state that lives for the whole program. Classes that keep such state register how to return it
/// to its first value, so a host can start a fresh program in the same process (tests do, one at a time).
/// </summary>
public static class ProgramState
{
    private static readonly List<Action> s_resets = [];

    /// <summary>Registers a reset; call it from the static constructor of the class that owns the state.</summary>
    public static void OnReset(Action reset)
    {
        lock (s_resets)
        {
            s_resets.Add(reset);
        }
    }

    /// <summary>Returns every registered class-wide state to its first value.</summary>
    public static void Reset()
    {
        Action[] resets;
        lock (s_resets)
        {
            resets = [.. s_resets];
        }
        foreach (Action reset in resets)
        {
            reset();
        }
    }
}

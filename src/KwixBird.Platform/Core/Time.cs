/*
 * Every member forwards to the clock of the current runtime, looked up again on each access, so no
 * value is held here and a set takes effect on that shared clock.
 */
namespace KwixBird.Platform;

/// <summary>The running program's clocks.</summary>
public static class Time
{
    private static GameClock Clock => Runtime.Current.Clock;

    /// <summary>Seconds of game time since the program started.</summary>
    public static float time => (float)Clock.Time;
    public static float deltaTime => Clock.DeltaTime;
    public static float unscaledDeltaTime => Clock.UnscaledDeltaTime;
    /// <summary>
    /// Cast to float, so steps get coarser as the count grows.
    /// </summary>
    public static float realtimeSinceStartup => (float)Clock.RealTime;
    public static long frameCount => Clock.FrameCount;

    public static float timeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static float maximumDeltaTime
    {
        get => Clock.MaximumDeltaTime;
        set => Clock.MaximumDeltaTime = value;
    }
}

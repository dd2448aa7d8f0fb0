namespace KwixBird.Platform;

/// <summary>The program's clocks. Game time survives scene loads; it stands still while the time scale is 0.</summary>
public sealed class GameClock
{
    private float _timeScale = 1f;
    private float _maximumDeltaTime = 1f / 3f;

    /// <summary>Seconds of game time since the program started.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds of real time since the program started.</summary>
    public double RealTime { get; private set; }

    /// <summary>This frame's game-time duration: the real duration, capped at <see cref="MaximumDeltaTime"/>, times the time scale.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>Frames per second the game asks for; -1 for no request.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), $"The time scale must be a finite value of 0 or more, not {value}.");
    }

    public float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set => _maximumDeltaTime = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), $"The maximum frame step must be positive, not {value}.");
    }

    internal void BeginFrame(double realDelta)
    {
        UnscaledDeltaTime = (float)realDelta;
        RealTime += realDelta;
        DeltaTime = MathF.Min((float)realDelta, _maximumDeltaTime) * _timeScale;
        Time += DeltaTime;
        FrameCount++;
    }
}

/// <summary>The running program's clocks.</summary>
public static class Time
{
    private static GameClock Clock => Runtime.Current.Clock;

    /// <summary>Seconds of game time since the program started.</summary>
    public static float time => (float)Clock.Time;
    public static float deltaTime => Clock.DeltaTime;
    public static float unscaledDeltaTime => Clock.UnscaledDeltaTime;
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

public static class Application
{
    public static int targetFrameRate
    {
        get => Runtime.Current.Clock.TargetFrameRate;
        set => Runtime.Current.Clock.TargetFrameRate = value;
    }

    public static bool isQuitting => Runtime.Current.IsQuitting;
}

using System.Globalization;

namespace KwixBird.Platform;

/// <summary>
/// The program's clocks. Game time survives scene loads; it stands still while the time scale is 0.
/// Times add up in double precision from the decimal values the game gave, so a wait of 0.1 s ends after exactly
/// 6 frames of 1/60 s and a game clock stepped by 1/50 s reads 1 s after 50 frames.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;
    private double _exactTimeScale = 1.0;
    private float _maximumDeltaTime = 1f / 3f;
    private double _exactMaximumDeltaTime = Exact(1f / 3f);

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
        set
        {
            _timeScale = value >= 0f && float.IsFinite(value)
                ? value
                : throw new ArgumentOutOfRangeException(nameof(value), $"The time scale must be a finite value of 0 or more, not {value}.");
            _exactTimeScale = Exact(value);
        }
    }

    public float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set
        {
            _maximumDeltaTime = value > 0f && float.IsFinite(value)
                ? value
                : throw new ArgumentOutOfRangeException(nameof(value), $"The maximum frame step must be positive, not {value}.");
            _exactMaximumDeltaTime = Exact(value);
        }
    }

    internal void BeginFrame(double realDelta)
    {
        UnscaledDeltaTime = (float)realDelta;
        RealTime += realDelta;
        double scaled = Math.Min(realDelta, _exactMaximumDeltaTime) * _exactTimeScale;
        DeltaTime = (float)scaled;
        Time += scaled;
        FrameCount++;
    }

    /// <summary>The double nearest the shortest decimal that reads back as <paramref name="value"/> (0.1f gives 0.1, not 0.10000000149).</summary>
    internal static double Exact(float value)
    {
        Span<char> text = stackalloc char[32];
        return value.TryFormat(text, out int written, "R", CultureInfo.InvariantCulture)
            ? double.Parse(text[..written], NumberStyles.Float, CultureInfo.InvariantCulture)
            : value;
    }
}

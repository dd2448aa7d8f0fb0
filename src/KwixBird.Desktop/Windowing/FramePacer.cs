using System.Diagnostics;
using Raylib_cs;

namespace KwixBird.Desktop.Windowing;

/// <summary>
/// Measures each frame's real duration and, unless uncapped, keeps frames on a schedule at the rate the game asks
/// for: each frame ends one interval after the previous one was due, so short waits do not add up to a slower rate.
/// </summary>
internal sealed class FramePacer(bool uncapped)
{
    public const double MaxFrameSeconds = 0.25;
    public const int DefaultFrameRate = 60;

    private readonly Stopwatch _clock = new();
    private double _frameStart;
    private double _due;

    /// <summary>Starts a frame; returns the real time since the previous one started (one default frame for the first).</summary>
    public double BeginFrame()
    {
        if (!_clock.IsRunning)
        {
            _clock.Start();
            return 1.0 / DefaultFrameRate;
        }
        double now = _clock.Elapsed.TotalSeconds;
        double delta = ClampDelta(now - _frameStart);
        _frameStart = now;
        return delta;
    }

    public void WaitForFrameEnd(int targetFrameRate)
    {
        if (uncapped)
        {
            return;
        }
        double now = _clock.Elapsed.TotalSeconds;
        _due = NextDue(_due, now, targetFrameRate);
        if (_due > now)
        {
            Raylib.WaitTime(_due - now);
        }
    }

    /// <summary>
    /// When the frame ending at <paramref name="now"/> should end: one interval after the previous one was due, or
    /// now when that has passed already (the schedule starts again rather than rushing to catch up). A rate of 0 or
    /// less is no request, so the default applies.
    /// </summary>
    internal static double NextDue(double previousDue, double now, int targetFrameRate)
    {
        double due = previousDue + 1.0 / (targetFrameRate > 0 ? targetFrameRate : DefaultFrameRate);
        return due < now ? now : due;
    }

    internal static double ClampDelta(double seconds) => Math.Clamp(seconds, 0, MaxFrameSeconds);
}

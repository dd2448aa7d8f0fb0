using System.Diagnostics;
using Raylib_cs;

namespace KwixBird.Desktop.Windowing;

/// <summary>
/// Measures each frame's real duration and turns it into the frame's step of play, and, unless uncapped, keeps
/// frames on a schedule at the rate the game asks for: each frame ends one interval after the previous one was
/// due, so short waits do not add up to a slower rate.
/// </summary>
internal sealed class FramePacer(bool uncapped)
{
    public const int DefaultFrameRate = 60;

    private readonly Stopwatch _clock = new();
    private readonly FrameStep _step = new();
    private double _frameStart;
    private double _due;

    /// <summary>Starts a frame; returns its step of play (one frame at the game's rate for the first).</summary>
    public double BeginFrame(int targetFrameRate)
    {
        double interval = Interval(targetFrameRate);
        if (!_clock.IsRunning)
        {
            _clock.Start();
            return interval;
        }
        double now = _clock.Elapsed.TotalSeconds;
        double step = _step.Next(now - _frameStart, interval);
        _frameStart = now;
        return step;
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
        double due = previousDue + Interval(targetFrameRate);
        return due < now ? now : due;
    }

    private static double Interval(int targetFrameRate) => 1.0 / (targetFrameRate > 0 ? targetFrameRate : DefaultFrameRate);
}

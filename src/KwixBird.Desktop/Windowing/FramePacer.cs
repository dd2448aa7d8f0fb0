using System.Diagnostics;
using Raylib_cs;

namespace KwixBird.Desktop.Windowing;

/// <summary>Measures each frame's real duration and, unless uncapped, waits out the rest of the frame the game asked for.</summary>
internal sealed class FramePacer(bool uncapped)
{
    public const double MaxFrameSeconds = 0.25;
    public const int DefaultFrameRate = 60;

    private readonly Stopwatch _clock = new();
    private double _frameStart;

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
        double wait = WaitSeconds(_clock.Elapsed.TotalSeconds - _frameStart, targetFrameRate);
        if (wait > 0)
        {
            Raylib.WaitTime(wait);
        }
    }

    /// <summary>How long to wait after a frame that took <paramref name="busySeconds"/>; a rate of 0 or less asks for none, so the default applies.</summary>
    internal static double WaitSeconds(double busySeconds, int targetFrameRate)
    {
        int rate = targetFrameRate > 0 ? targetFrameRate : DefaultFrameRate;
        return Math.Max(0, 1.0 / rate - busySeconds);
    }

    internal static double ClampDelta(double seconds) => Math.Clamp(seconds, 0, MaxFrameSeconds);
}

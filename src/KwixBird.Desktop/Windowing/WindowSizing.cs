using KwixBird.Desktop.Cli;

namespace KwixBird.Desktop.Windowing;

/// <summary>Shrinks a window, keeping its shape, until it fits on the monitor with room for title bar and task bar.</summary>
internal static class WindowSizing
{
    public const float MonitorShare = 0.9f;

    public static WindowSize FitToMonitor(WindowSize wanted, WindowSize monitor)
    {
        float scale = MathF.Min(1f, MathF.Min(monitor.Width * MonitorShare / wanted.Width, monitor.Height * MonitorShare / wanted.Height));
        return new WindowSize(Math.Max(1, (int)MathF.Round(wanted.Width * scale)), Math.Max(1, (int)MathF.Round(wanted.Height * scale)));
    }
}

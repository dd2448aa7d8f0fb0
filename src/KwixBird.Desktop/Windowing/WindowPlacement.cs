using KwixBird.Desktop.Cli;
using KwixBird.Platform;

namespace KwixBird.Desktop.Windowing;

/// <summary>
/// Where the window was when the player last left it: its size and position as a window, and whether it was
/// fullscreen. Kept in the stored settings at exit and given back at the next start.
/// </summary>
internal readonly record struct WindowPlacement(WindowSize Size, int X, int Y, bool Fullscreen)
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string FullscreenKey = "WindowFullscreen";

    /// <summary>The stored placement, or null when none is stored or its size is not one a window can have.</summary>
    public static WindowPlacement? Load(SettingsStore settings)
    {
        int width = settings.GetInt(WidthKey, 0);
        int height = settings.GetInt(HeightKey, 0);
        if (width < GameWindow.MinimumSize.Width || height < GameWindow.MinimumSize.Height)
        {
            return null;
        }
        return new WindowPlacement(new WindowSize(width, height), settings.GetInt(XKey, 0), settings.GetInt(YKey, 0), settings.GetBool(FullscreenKey));
    }

    public void Save(SettingsStore settings)
    {
        settings.SetInt(WidthKey, Size.Width);
        settings.SetInt(HeightKey, Size.Height);
        settings.SetInt(XKey, X);
        settings.SetInt(YKey, Y);
        settings.SetBool(FullscreenKey, Fullscreen);
    }

    /// <summary>
    /// The placement on a monitor at (<paramref name="monitorX"/>, <paramref name="monitorY"/>) of <paramref name="monitor"/>
    /// pixels: shrunk to fit it, and moved onto it when its top left corner lies off it (a monitor since unplugged, say).
    /// </summary>
    public WindowPlacement OnMonitor(int monitorX, int monitorY, WindowSize monitor)
    {
        WindowSize size = WindowSizing.FitToMonitor(Size, monitor);
        bool onIt = X >= monitorX && Y >= monitorY && X < monitorX + monitor.Width && Y < monitorY + monitor.Height;
        return onIt
            ? this with { Size = size }
            : this with { Size = size, X = monitorX + (monitor.Width - size.Width) / 2, Y = monitorY + (monitor.Height - size.Height) / 2 };
    }
}

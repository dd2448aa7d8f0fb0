using System.Numerics;
using System.Runtime.InteropServices;
using KwixBird.Desktop.Cli;
using KwixBird.Desktop.Hosting;
using KwixBird.Game;
using Raylib_cs;

namespace KwixBird.Desktop.Windowing;

/// <summary>The one native window of the process: opening, size, fullscreen, showing what was drawn.</summary>
internal sealed class GameWindow : IDisposable
{
    public const string Title = "Kwix Bird";
    /// <summary>The play area the scenes are laid out for, with the ad strip under it.</summary>
    public static readonly WindowSize DefaultSize = new(GameApp.ScreenWidth, (int)MathF.Round(GameApp.ScreenHeight * (1f + GameApp.AdStripShare)));
    public static readonly WindowSize MinimumSize = new(90, 160);
    private static bool s_libraryStarted;
    private WindowPlacement _windowed;

    private GameWindow()
    {
    }

    /// <summary>
    /// The game reads keys, never typed text, so the keyboard's compose table, which the window library's input
    /// method would otherwise parse at start (some 30 ms), is left empty unless the player has chosen one.
    /// </summary>
    public static void SkipComposeTable() => NativeEnvironment.SetDefault("XCOMPOSEFILE", "/dev/null");

    /// <summary>
    /// Checks the display and starts the window library, unless it is started already; <see cref="Open"/> does it
    /// too, so calling this first only lets other work go on meanwhile. Call it on the thread that opens the window.
    /// </summary>
    public static void StartLibrary()
    {
        if (s_libraryStarted)
        {
            return;
        }
        DisplayProbe.EnsureAvailable();
        if (!WindowLibraryStart.TryStart())
        {
            throw new ShellException("cannot open a window: the display refused the window library's connection");
        }
        s_libraryStarted = true;
    }

    /// <summary>
    /// Opens the window, starting the library first if need be: <paramref name="requested"/> exactly, else where the
    /// player <paramref name="left"/> it (fitted to a monitor), else the default size shrunk to fit the monitor.
    /// </summary>
    public static GameWindow Open(WindowSize? requested, bool fullscreen, WindowPlacement? left = null)
    {
        Init(requested ?? left?.Size ?? DefaultSize, ConfigFlags.ResizableWindow);
        Raylib.SetExitKey(KeyboardKey.Null);
        WindowIcon.Set();
        Raylib.SetWindowMinSize(MinimumSize.Width, MinimumSize.Height);
        var window = new GameWindow();
        if (requested is null && left is { } placement)
        {
            window.PlaceOnMonitor(placement);
            fullscreen |= placement.Fullscreen;
        }
        else if (requested is null)
        {
            window.FitToMonitor();
        }
        window.RememberWindowed();
        if (fullscreen)
        {
            window.ToggleFullscreen();
        }
        return window;
    }

    /// <summary>A window that never shows, for a program that only draws off screen: the drawing needs one all the same.</summary>
    public static GameWindow OpenHidden(WindowSize size)
    {
        Init(size, ConfigFlags.HiddenWindow);
        return new GameWindow();
    }

    private static void Init(WindowSize size, ConfigFlags flags)
    {
        StartLibrary();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(size.Width, size.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            s_libraryStarted = false;
            throw new ShellException("cannot open a window: the display refused to create one");
        }
    }

    /// <summary>Where the window is now, as a window: fullscreen, where it was before it went fullscreen.</summary>
    public WindowPlacement Placement
    {
        get
        {
            bool fullscreen = IsFullscreen;
            if (!fullscreen && !IsMinimized)
            {
                RememberWindowed();
            }
            return _windowed with { Fullscreen = fullscreen };
        }
    }

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public WindowSize Size => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public bool IsMinimized => Raylib.IsWindowMinimized();

    public bool IsFocused => Raylib.IsWindowFocused();

    public bool CloseRequested => Raylib.WindowShouldClose();

    public void ToggleFullscreen()
    {
        if (!IsFullscreen)
        {
            RememberWindowed();
        }
        Raylib.ToggleBorderlessWindowed();
    }

    public void Resize(WindowSize size) => Raylib.SetWindowSize(size.Width, size.Height);

    public void SwapBuffers() => Raylib.SwapScreenBuffer();

    public void PollEvents() => Raylib.PollInputEvents();

    /// <summary>The first of the files dropped on the window since the last call, or null.</summary>
    public static unsafe string? TakeDroppedFile()
    {
        if (!Raylib.IsFileDropped())
        {
            return null;
        }
        FilePathList dropped = Raylib.LoadDroppedFiles();
        try
        {
            return dropped.Count > 0 ? Marshal.PtrToStringUTF8((IntPtr)dropped.Paths[0]) : null;
        }
        finally
        {
            Raylib.UnloadDroppedFiles(dropped);
        }
    }

    private void RememberWindowed()
    {
        Vector2 at = Raylib.GetWindowPosition();
        _windowed = new WindowPlacement(Size, (int)at.X, (int)at.Y, false);
    }

    private void PlaceOnMonitor(WindowPlacement placement)
    {
        int monitor = Raylib.GetCurrentMonitor();
        var monitorSize = new WindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (monitorSize.Width <= 0 || monitorSize.Height <= 0)
        {
            return;
        }
        Vector2 origin = Raylib.GetMonitorPosition(monitor);
        WindowPlacement fitted = placement.OnMonitor((int)origin.X, (int)origin.Y, monitorSize);
        if (fitted.Size != Size)
        {
            Resize(fitted.Size);
        }
        Raylib.SetWindowPosition(fitted.X, fitted.Y);
    }

    private void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        var monitorSize = new WindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (monitorSize.Width <= 0 || monitorSize.Height <= 0)
        {
            return;
        }
        WindowSize fitted = WindowSizing.FitToMonitor(Size, monitorSize);
        if (fitted == Size)
        {
            return;
        }
        Resize(fitted);
        Vector2 origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (monitorSize.Width - fitted.Width) / 2, (int)origin.Y + (monitorSize.Height - fitted.Height) / 2);
    }

    /// <summary>Closes the window; the window library stops with it.</summary>
    public void Dispose()
    {
        Raylib.CloseWindow();
        s_libraryStarted = false;
    }
}

using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace KwixBird.Bench;

/// <summary>
/// Presses the left mouse button in the middle of the window through the display server (XTest), from a thread
/// of its own, as a player's press arrives: at a moment the window's loop does not choose. It notes the moment each
/// press went out and lets go of the button a while after it.
/// </summary>
internal sealed class DisplayPresser : IDisposable
{
    private const int LeftButton = 1;
    private const int HeldMs = 50;
    private readonly IntPtr _display;
    private readonly Thread _thread;
    private readonly SemaphoreSlim _asked = new(0);
    private readonly SemaphoreSlim _released = new(0);
    private double _delaySeconds;
    private long _pressedAt;
    private volatile bool _stopping;

    public DisplayPresser()
    {
        _display = X11.XOpenDisplay(IntPtr.Zero);
        if (_display == IntPtr.Zero)
        {
            throw new KwixBird.Desktop.Hosting.ShellException("cannot reach the X display to send presses");
        }
        Vector2Int centre = WindowCentre();
        _ = XTest.XTestFakeMotionEvent(_display, -1, centre.X, centre.Y, 0);
        _ = X11.XFlush(_display);
        _thread = new Thread(Run) { IsBackground = true, Name = "presser" };
        _thread.Start();
    }

    /// <summary>The Stopwatch timestamp at which the latest press went out, or null before it has.</summary>
    public long? PressedAt
    {
        get
        {
            long at = Interlocked.Read(ref _pressedAt);
            return at > 0 ? at : null;
        }
    }

    /// <summary>Sends a press <paramref name="delaySeconds"/> from now (and its release after it).</summary>
    public void PressAfter(double delaySeconds)
    {
        Interlocked.Exchange(ref _pressedAt, 0);
        _delaySeconds = delaySeconds;
        _asked.Release();
    }

    /// <summary>Waits until the latest press's release went out.</summary>
    public void WaitForRelease() => _released.Wait();

    private void Run()
    {
        while (true)
        {
            _asked.Wait();
            if (_stopping)
            {
                return;
            }
            long due = Stopwatch.GetTimestamp() + (long)(_delaySeconds * Stopwatch.Frequency);
            while (Stopwatch.GetTimestamp() < due)
            {
                Thread.SpinWait(50);
            }
            Interlocked.Exchange(ref _pressedAt, Stopwatch.GetTimestamp());
            _ = XTest.XTestFakeButtonEvent(_display, LeftButton, isPress: true, 0);
            _ = X11.XFlush(_display);
            Thread.Sleep(HeldMs);
            _ = XTest.XTestFakeButtonEvent(_display, LeftButton, isPress: false, 0);
            _ = X11.XFlush(_display);
            _released.Release();
        }
    }

    private static Vector2Int WindowCentre()
    {
        System.Numerics.Vector2 at = Raylib.GetWindowPosition();
        return new Vector2Int((int)at.X + (Raylib.GetScreenWidth() / 2), (int)at.Y + (Raylib.GetScreenHeight() / 2));
    }

    public void Dispose()
    {
        _stopping = true;
        _asked.Release();
        _thread.Join();
        _ = X11.XCloseDisplay(_display);
        _asked.Dispose();
        _released.Dispose();
    }

    private readonly record struct Vector2Int(int X, int Y);

    private static class X11
    {
        [DllImport("libX11.so.6")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern IntPtr XOpenDisplay(IntPtr name);

        [DllImport("libX11.so.6")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern int XFlush(IntPtr display);

        [DllImport("libX11.so.6")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern int XCloseDisplay(IntPtr display);
    }

    private static class XTest
    {
        [DllImport("libXtst.so.6")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern int XTestFakeButtonEvent(IntPtr display, int button, [MarshalAs(UnmanagedType.Bool)] bool isPress, ulong delay);

        [DllImport("libXtst.so.6")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    }
}

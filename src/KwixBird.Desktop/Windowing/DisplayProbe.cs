using System.Runtime.InteropServices;
using KwixBird.Desktop.Hosting;

namespace KwixBird.Desktop.Windowing;

/// <summary>
/// Checks that an X display can be opened before the window library tries: on Linux it crashes the process
/// instead of reporting when there is none. Xlib is switched to thread-safe mode first, as it must be before any
/// other Xlib call when several threads (the window library's and the GL driver's) use it, and it stays loaded.
/// </summary>
internal static unsafe class DisplayProbe
{
    public const string Library = "libX11.so.6";

    public static void EnsureAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return;
        }
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? string.Empty;
        if (display.Length == 0)
        {
            throw new ShellException("cannot open a window: no display (DISPLAY is not set)");
        }
        if (!NativeLibrary.TryLoad(Library, out IntPtr x11))
        {
            throw new ShellException("cannot open a window: the X11 library (libX11.so.6) is not installed");
        }
        var initThreads = (delegate* unmanaged<int>)NativeLibrary.GetExport(x11, "XInitThreads");
        var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        initThreads();
        IntPtr connection = IntPtr.Zero;
        if (!DisplayRetry.Connect(() => (connection = open(IntPtr.Zero)) != IntPtr.Zero))
        {
            throw new ShellException($"cannot open a window: display '{display}' cannot be reached");
        }
        close(connection);
    }
}

using System.Runtime.InteropServices;

namespace KwixBird.Desktop.Tests.Support;

/// <summary>
/// Destroys a program's window from another X client, as a window manager's "kill" does: the window whose
/// _NET_WM_PID is the program's process id is found by walking the window tree from the root, and the X server
/// is told to end the client that made it (every one of its windows and its connection go).
/// </summary>
internal static unsafe partial class WindowKill
{
    private const string Library = "libX11.so.6";
    private const nuint CardinalType = 6;
    private const int Success = 0;

    /// <summary>Kills the X client of <paramref name="processId"/>'s window on the display DISPLAY names; false when it has no window there.</summary>
    public static bool KillClientOf(int processId)
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            throw new InvalidOperationException($"cannot open the display '{Environment.GetEnvironmentVariable("DISPLAY")}'");
        }
        try
        {
            nuint pidProperty = XInternAtom(display, "_NET_WM_PID", onlyIfExists: 0);
            // Grabbed, the server serves no other client while the tree is walked, so no window vanishes under the walk.
            _ = XGrabServer(display);
            nuint window = Find(display, XDefaultRootWindow(display), pidProperty, processId);
            if (window != 0)
            {
                _ = XKillClient(display, window);
            }
            _ = XUngrabServer(display);
            _ = XSync(display, discard: 0);
            return window != 0;
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary><paramref name="window"/> or the first window under it whose _NET_WM_PID is <paramref name="processId"/>; 0 when none is.</summary>
    private static nuint Find(IntPtr display, nuint window, nuint pidProperty, int processId)
    {
        if (ProcessIdOf(display, window, pidProperty) == processId)
        {
            return window;
        }
        if (XQueryTree(display, window, out _, out _, out nuint* children, out uint count) == 0)
        {
            return 0;
        }
        try
        {
            for (uint i = 0; i < count; i++)
            {
                nuint found = Find(display, children[i], pidProperty, processId);
                if (found != 0)
                {
                    return found;
                }
            }
            return 0;
        }
        finally
        {
            if (children is not null)
            {
                _ = XFree(children);
            }
        }
    }

    private static long? ProcessIdOf(IntPtr display, nuint window, nuint pidProperty)
    {
        if (XGetWindowProperty(display, window, pidProperty, 0, 1, delete: 0, CardinalType,
                out nuint type, out int format, out nuint items, out _, out byte* value) != Success)
        {
            return null;
        }
        try
        {
            // A 32-bit property comes back as an array of C longs.
            return type == CardinalType && format == 32 && items == 1 ? *(nint*)value : null;
        }
        finally
        {
            if (value is not null)
            {
                _ = XFree(value);
            }
        }
    }

    [LibraryImport(Library)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Library)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(Library)]
    private static partial int XGrabServer(IntPtr display);

    [LibraryImport(Library)]
    private static partial int XUngrabServer(IntPtr display);

    [LibraryImport(Library)]
    private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [LibraryImport(Library)]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint requestedType,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* value);

    [LibraryImport(Library)]
    private static partial int XKillClient(IntPtr display, nuint resource);

    [LibraryImport(Library)]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport(Library)]
    private static partial int XFree(void* data);
}

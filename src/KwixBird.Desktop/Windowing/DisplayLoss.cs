using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KwixBird.Platform;

namespace KwixBird.Desktop.Windowing;

/// <summary>
/// What happens when the display connection is lost under the program (the window destroyed by another client,
/// the X server gone): X would end the process at once with status 1. Instead the game is asked to end, as its
/// own quit does, and the X library is kept from ending the process, so the frame loop ends and everything a
/// closed window's exit does is done, up to status 0. Where the X library cannot be kept from ending the process
/// (a version without an exit handler), the exit work runs and the process ends with status 0 at once.
/// </summary>
internal static unsafe class DisplayLoss
{
    private static WindowRequests? s_requests;
    private static Action? s_exitWork;

    /// <summary>
    /// Makes the loss of the window library's display (started, the window not necessarily open yet) end the game in
    /// order through <paramref name="requests"/>; <paramref name="exitWork"/> is what to run where that cannot be.
    /// </summary>
    public static void OnLoss(WindowRequests requests, Action exitWork)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD() || !NativeLibrary.TryLoad(DisplayProbe.Library, out IntPtr x11))
        {
            return;
        }
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int>, IntPtr>)NativeLibrary.GetExport(x11, "XSetIOErrorHandler");
        IntPtr display = WindowDisplay();
        if (display != IntPtr.Zero && NativeLibrary.TryGetExport(x11, "XSetIOErrorExitHandler", out IntPtr exitHandlerSetter))
        {
            s_requests = requests;
            var setExitHandler = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>, IntPtr, void>)exitHandlerSetter;
            setExitHandler(display, &CarryOn, IntPtr.Zero);
            _ = setHandler(&AskToEnd);
            return;
        }
        s_exitWork = exitWork;
        _ = setHandler(&EndNow);
    }

    /// <summary>The window library's connection to the display, or zero when it cannot be had.</summary>
    private static IntPtr WindowDisplay()
    {
        IntPtr getDisplay = NativeSymbols.FindInWindowLibrary("glfwGetX11Display");
        return getDisplay == IntPtr.Zero ? IntPtr.Zero : ((delegate* unmanaged[Cdecl]<IntPtr>)getDisplay)();
    }

    /// <summary>
    /// The end is asked for where it stays asked for: the window's own close request is seen for one frame only,
    /// and could be missed while the start screen shows.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int AskToEnd(IntPtr display)
    {
        s_requests?.Quit();
        return 0;
    }

    /// <summary>Returning, the X library carries on with the dead connection, its calls doing nothing, until the program ends.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void CarryOn(IntPtr display, IntPtr userData)
    {
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int EndNow(IntPtr display)
    {
        Action? exitWork = Interlocked.Exchange(ref s_exitWork, null);
        try
        {
            exitWork?.Invoke();
        }
        finally
        {
            Environment.Exit(0);
        }
        return 0;
    }
}

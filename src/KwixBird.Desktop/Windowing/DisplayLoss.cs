using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace KwixBird.Desktop.Windowing;

/// <summary>
/// What happens when the display connection is lost under the program (the window destroyed by another client,
/// the X server gone): X would end the process at once with status 1. Instead the program's exit work runs and
/// it ends with status 0, as if the window had been closed.
/// </summary>
internal static unsafe class DisplayLoss
{
    private static Action? s_exitWork;

    /// <summary>Runs <paramref name="exitWork"/>, then ends the process with status 0, if the display connection is lost.</summary>
    public static void OnLoss(Action exitWork)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD() || !NativeLibrary.TryLoad(DisplayProbe.Library, out IntPtr x11))
        {
            return;
        }
        s_exitWork = exitWork;
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int>, IntPtr>)NativeLibrary.GetExport(x11, "XSetIOErrorHandler");
        _ = setHandler(&OnConnectionLost);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnConnectionLost(IntPtr display)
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

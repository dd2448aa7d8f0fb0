using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace KwixBird.Desktop.Sound;

/// <summary>
/// Keeps the ALSA library from printing its own errors while the sound device is looked for: on a machine without
/// sound it writes a page of them, and the game reports the missing device in one line of its log instead.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private const string Library = "libasound.so.2";

    public static void Run(Action action)
    {
        delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int> setHandler = null;
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad(Library, out IntPtr alsa) && NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out IntPtr export))
        {
            setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)export;
        }
        if (setHandler is not null)
        {
            setHandler(&Ignore);
        }
        try
        {
            action();
        }
        finally
        {
            if (setHandler is not null)
            {
                setHandler(null);
            }
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace KwixBird.Desktop.Windowing;

/// <summary>
/// Sees every mouse button event of the window as it is handled, ahead of the window library's own handler: the
/// library keeps only the buttons' latest state, so a click pressed and released between two frames is lost
/// to it. The event hook of its windowing layer is not exported; it is found in the library's symbol table.
/// </summary>
internal static unsafe class PointerButtonHook
{
    private const int LeftButton = 0;
    private const int Release = 0;
    private const int Press = 1;

    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> s_libraryHandler;
    private static InputLatch? s_latch;
    private static IntPtr s_hookedWindow;

    /// <summary>Sends the window's left-button events to <paramref name="latch"/> (the latest one asked for); false where the hook cannot be found.</summary>
    public static bool TryInstall(InputLatch latch)
    {
        IntPtr setter = NativeSymbols.FindInWindowLibrary("glfwSetMouseButtonCallback");
        IntPtr window = (IntPtr)Raylib.GetWindowHandle();
        if (setter == IntPtr.Zero || window == IntPtr.Zero)
        {
            return false;
        }
        s_latch = latch;
        if (window != s_hookedWindow)
        {
            var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)setter;
            s_libraryHandler = setCallback(window, &OnButton);
            s_hookedWindow = window;
        }
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (s_libraryHandler is not null)
        {
            s_libraryHandler(window, button, action, mods);
        }
        if (button == LeftButton && action is Press or Release)
        {
            s_latch?.Pointer(action == Press, Raylib.GetMousePosition());
        }
    }
}

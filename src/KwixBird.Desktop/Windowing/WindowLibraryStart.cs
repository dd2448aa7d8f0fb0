namespace KwixBird.Desktop.Windowing;

/// <summary>
/// Starts the window library's windowing layer (GLFW) before the window is opened, retrying while the display
/// refuses the connection. Left to itself, the library tries once and, when that fails, goes on to set up
/// drawing without a graphics context and crashes the process. Once started, opening the window reuses the
/// connection.
/// </summary>
internal static unsafe class WindowLibraryStart
{
    /// <summary>False only when the layer was found and could not connect to the display.</summary>
    public static bool TryStart()
    {
        IntPtr init = NativeSymbols.FindInWindowLibrary("glfwInit");
        if (init == IntPtr.Zero)
        {
            return true;
        }
        var start = (delegate* unmanaged[Cdecl]<int>)init;
        return DisplayRetry.Connect(() => start() != 0);
    }
}

using System.Runtime.InteropServices;
using System.Text;

namespace KwixBird.Desktop.Hosting;

/// <summary>
/// Defaults for variables that native libraries read from the process environment (which .NET's own copy does
/// not reach). A value the player has set is left alone. Set them before any other thread starts native work:
/// changing the environment while another thread reads it is unsafe.
/// </summary>
internal static unsafe class NativeEnvironment
{
    public static void SetDefault(string name, string value)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD() || !NativeLibrary.TryLoad("libc.so.6", out IntPtr libc) || !NativeLibrary.TryGetExport(libc, "setenv", out IntPtr export))
        {
            return;
        }
        var setenv = (delegate* unmanaged[Cdecl]<byte*, byte*, int, int>)export;
        fixed (byte* nameBytes = Encoding.ASCII.GetBytes(name + "\0"))
        fixed (byte* valueBytes = Encoding.ASCII.GetBytes(value + "\0"))
        {
            _ = setenv(nameBytes, valueBytes, 0);
        }
    }
}

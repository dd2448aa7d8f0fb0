using System.Runtime.InteropServices;
using System.Text;

namespace KwixBird.Desktop.Sound;

/// <summary>
/// Asks the sound server (PulseAudio, or PipeWire in its place) for a short device period before the device is
/// opened: by default it takes output in pieces of about 19 ms, longer than a frame, which would need a longer
/// queue and so a later sound for every tap. A latency the player has set in the environment is left alone.
/// </summary>
internal static unsafe class SoundServerLatency
{
    private const string Variable = "PULSE_LATENCY_MSEC";
    private const string Milliseconds = "10";

    public static void Request()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out IntPtr libc) || !NativeLibrary.TryGetExport(libc, "setenv", out IntPtr export))
        {
            return;
        }
        var setenv = (delegate* unmanaged[Cdecl]<byte*, byte*, int, int>)export;
        fixed (byte* name = Encoding.ASCII.GetBytes(Variable + "\0"))
        fixed (byte* value = Encoding.ASCII.GetBytes(Milliseconds + "\0"))
        {
            _ = setenv(name, value, 0);
        }
    }
}

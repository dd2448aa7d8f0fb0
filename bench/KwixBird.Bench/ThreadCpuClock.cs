using System.Diagnostics;
using System.Runtime.InteropServices;

namespace KwixBird.Bench;

/// <summary>
/// CPU time consumed by the calling thread. A software renderer spends its rasterising on threads of its own
/// while this one waits, so wall time there measures the renderer rather than the drawing code.
/// </summary>
internal static class ThreadCpuClock
{
    private const int ThreadCpuTimeClock = 3;

    public static string Source => OperatingSystem.IsLinux() ? "thread CPU clock" : "wall clock, no thread CPU clock here";

    public static double Seconds()
    {
        if (!OperatingSystem.IsLinux())
        {
            return Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
        }
        _ = NativeClock.clock_gettime(ThreadCpuTimeClock, out ClockReading now);
        return now.Seconds + now.Nanoseconds / 1e9;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ClockReading
    {
        public long Seconds;
        public long Nanoseconds;
    }

    private static class NativeClock
    {
        [DllImport("libc", EntryPoint = "clock_gettime")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern int clock_gettime(int clock, out ClockReading time);
    }
}

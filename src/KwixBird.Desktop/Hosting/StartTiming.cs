using System.Diagnostics;
using System.Globalization;
using KwixBird.Platform;

namespace KwixBird.Desktop.Hosting;

/// <summary>Writes to the log how long after the program's launch a moment of its start came.</summary>
internal static class StartTiming
{
    private static DateTime? s_launchUtc;

    /// <summary>Reads the launch time ahead, off the window's thread, so that reporting a moment takes no time from it.</summary>
    public static void ReadLaunch()
    {
        using var self = Process.GetCurrentProcess();
        s_launchUtc = self.StartTime.ToUniversalTime();
    }

    public static void Report(Log log, string moment)
    {
        DateTime now = DateTime.UtcNow;
        if (s_launchUtc is null)
        {
            ReadLaunch();
        }
        double seconds = (now - s_launchUtc!.Value).TotalSeconds;
        log.Info(string.Create(CultureInfo.InvariantCulture, $"{moment} {seconds:F3} s after launch."));
    }
}

using System.Diagnostics;
using System.Globalization;
using KwixBird.Platform;

namespace KwixBird.Desktop.Hosting;

/// <summary>Writes to the log how long after the program's launch a moment of its start came.</summary>
internal static class StartTiming
{
    public static void Report(Log log, string moment)
    {
        using var self = Process.GetCurrentProcess();
        double seconds = (DateTime.Now - self.StartTime).TotalSeconds;
        log.Info(string.Create(CultureInfo.InvariantCulture, $"{moment} {seconds:F3} s after launch."));
    }
}

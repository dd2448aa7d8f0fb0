using System.ComponentModel;
using System.Diagnostics;
using KwixBird.Platform;

namespace KwixBird.Desktop.Hosting;

/// <summary>Opens a web page in the player's default browser, started directly (no shell reads the address).</summary>
internal static class BrowserLauncher
{
    public static void Open(string url, Log log)
    {
        var start = new ProcessStartInfo(Opener()) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            using Process? browser = Process.Start(start);
        }
        catch (Win32Exception ex)
        {
            log.Warning($"Could not open {url} in a browser: {ex.Message}");
        }
    }

    private static string Opener() =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
}

using System.Diagnostics;
using System.Runtime.InteropServices;
using KwixBird.Desktop.Tests.Support;

namespace KwixBird.Desktop.Tests.Window;

/// <summary>The built program, run as players and scripts run it.</summary>
public sealed class DesktopProcessTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("kwixbird-process-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [WindowFact]
    public void A_screenshot_run_saves_the_play_area_as_a_png_and_exits_0()
    {
        string shot = Path.Combine(_directory, "shot one.png");

        (int status, _, string stderr) = ProgramProcess.Run(null, "--screenshot", shot, "--frames", "5", "--scene", "shell_test", "--size", "500x480", "--mute", "--data-dir", Path.Combine(_directory, "data"));

        Assert.True(status == 0, stderr);
        Picture picture = Picture.FromPng(File.ReadAllBytes(shot));
        Assert.Equal((270, 480), (picture.Width, picture.Height));
        Assert.True(Picture.Near(picture.At(135, 240), 255, 0, 0), $"centre is {picture.At(135, 240)}");
    }

    [Fact]
    public void Without_a_display_the_program_says_so_and_fails_without_a_stack_trace()
    {
        (int status, _, string stderr) = ProgramProcess.Run(env => env.Remove("DISPLAY"), "--frames", "1", "--data-dir", Path.Combine(_directory, "data"));

        Assert.Equal(1, status);
        Assert.Contains("kwixbird: cannot open a window: no display", stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
    }

    [WindowTheory]
    [InlineData(Signal.Terminate)]
    [InlineData(Signal.Hangup)]
    public void Asked_to_end_by_a_signal_the_program_ends_as_when_closed_with_status_0(Signal signal)
    {
        string data = Path.Combine(_directory, "data");

        Process process = Process.Start(ProgramProcess.StartInfo("dotnet", [ProgramProcess.ProgramPath, "--scene", "shell_test", "--mute", "--data-dir", data]))!;
        for (int i = 0; i < 100 && !Directory.Exists(data); i++)
        {
            Thread.Sleep(50);
        }
        Thread.Sleep(1000);
        int sent = NativeSignal.kill(process.Id, (int)signal);
        (int status, _, string stderr) = ProgramProcess.Wait(process);

        Assert.Equal(0, sent);
        Assert.True(status == 0, $"status {status}: {stderr}");
    }

    /// <summary>
    /// The signals sent. SIGINT is handled the same way, but a program started in the background by a shell
    /// inherits it ignored, as the test host may be started, and then no signal reaches the program to test.
    /// </summary>
    public enum Signal
    {
        Hangup = 1,
        Terminate = 15,
    }

    private static class NativeSignal
    {
        [DllImport("libc", EntryPoint = "kill")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern int kill(int pid, int signal);
    }
}

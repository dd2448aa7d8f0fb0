using System.Diagnostics;
using System.Runtime.InteropServices;
using KwixBird.Desktop.Hosting;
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
        // The 248 x 440 play area and the ad strip the window keeps under it.
        Assert.Equal((248, 479), (picture.Width, picture.Height));
        Assert.True(Picture.Near(picture.At(124, 220), 255, 0, 0), $"centre is {picture.At(124, 220)}");
    }

    [WindowFact]
    public void A_start_after_the_first_reads_the_content_from_its_cache_and_shows_the_same_picture()
    {
        string data = Path.Combine(_directory, "data");
        string made = Path.Combine(_directory, "made.png"), read = Path.Combine(_directory, "read.png");
        string[] Start(string shot) => ["--screenshot", shot, "--frames", "5", "--mute", "--offline", "--data-dir", data];

        (int first, _, string firstErrors) = ProgramProcess.Run(null, Start(made));
        (int second, _, string secondErrors) = ProgramProcess.Run(null, Start(read));

        Assert.True(first == 0, firstErrors);
        Assert.True(second == 0, secondErrors);
        string log = File.ReadAllText(Path.Combine(data, ProductFiles.LogFileName));
        Assert.Single(log.Split('\n'), line => line.EndsWith(GameStart.ContentReadLine, StringComparison.Ordinal));
        Assert.Equal(File.ReadAllBytes(made), File.ReadAllBytes(read));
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
    [InlineData(Ending.Terminate)]
    [InlineData(Ending.Hangup)]
    [InlineData(Ending.WindowDestroyed)]
    public void Ended_from_outside_the_program_saves_what_closing_saves_and_exits_0(Ending ending)
    {
        string data = Path.Combine(_directory, "data");
        string database = Path.Combine(data, "server", "kwixbird-server.db");
        string writeAheadLog = database + "-wal";

        Process process = Process.Start(ProgramProcess.StartInfo("dotnet", [ProgramProcess.ProgramPath, "--scene", "shell_test", "--mute", "--data-dir", data]))!;
        // The game starts its own server once it shows frames; until that server stops, its database keeps a write-ahead log beside it.
        bool playing = SpinWait.SpinUntil(() => process.HasExited || File.Exists(writeAheadLog), TimeSpan.FromSeconds(30)) && !process.HasExited;
        bool hangupIgnored = playing && ending == Ending.Hangup && Ignores(process.Id, (int)Ending.Hangup);
        bool ended = playing && (ending == Ending.WindowDestroyed ? WindowKill.KillClientOf(process.Id) : NativeSignal.kill(process.Id, (int)ending) == 0);
        if (ended && hangupIgnored)
        {
            // Started under nohup, the program inherits the hangup ignored and rightly plays on; a termination still ends it.
            Assert.False(process.WaitForExit(TimeSpan.FromSeconds(1)), "a hangup the program inherited ignored ended it");
            ended = NativeSignal.kill(process.Id, (int)Ending.Terminate) == 0;
        }
        if (!ended)
        {
            process.Kill();
        }
        (int status, _, string stderr) = ProgramProcess.Wait(process);

        Assert.True(playing, $"the program never started its server: {stderr}");
        Assert.True(ended, $"the program could not be ended by {ending}");
        Assert.True(status == 0, $"status {status}: {stderr}");
        Assert.True(File.Exists(database) && !File.Exists(writeAheadLog), "the game's server was not stopped: its database was left open");
    }

    /// <summary>Whether the process ignores the signal, from the mask of ignored signals the kernel shows for it.</summary>
    private static bool Ignores(int pid, int signal)
    {
        string mask = File.ReadLines($"/proc/{pid}/status").First(line => line.StartsWith("SigIgn:", StringComparison.Ordinal))["SigIgn:".Length..].Trim();
        return (ulong.Parse(mask, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture) & (1UL << (signal - 1))) != 0;
    }

    /// <summary>
    /// The ways of ending the program from outside: signals by number, and the window destroyed by another X client.
    /// SIGINT is handled as SIGTERM is, but a program started in the background by a shell inherits it ignored, as
    /// the test host may be started, and then no signal reaches the program to test.
    /// </summary>
    public enum Ending
    {
        Hangup = 1,
        Terminate = 15,
        WindowDestroyed = -1,
    }

    private static class NativeSignal
    {
        [DllImport("libc", EntryPoint = "kill")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern int kill(int pid, int signal);
    }
}

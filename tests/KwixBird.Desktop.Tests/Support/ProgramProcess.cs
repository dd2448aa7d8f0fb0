using System.Diagnostics;
using KwixBird.Desktop.Hosting;
using KwixBird.Desktop.Tests.ShellTest;

namespace KwixBird.Desktop.Tests.Support;

/// <summary>The built program run as a child process, as players and scripts run it.</summary>
internal static class ProgramProcess
{
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(60);

    /// <summary>The game's program with the shell test scene (<see cref="ShellProgram"/>).</summary>
    public static string ProgramPath => typeof(ShellProgram).Assembly.Location;

    /// <summary>Runs the program without a data directory from the environment and with the shell test scene on.</summary>
    public static (int Status, string Stdout, string Stderr) Run(Action<IDictionary<string, string?>>? environment, params string[] args) =>
        RunShell("", environment, args);

    /// <summary>Runs the program through the shell with <paramref name="redirections"/> (for example "1>/dev/full") on its outputs.</summary>
    public static (int Status, string Stdout, string Stderr) RunShell(string redirections, Action<IDictionary<string, string?>>? environment, params string[] args)
    {
        ProcessStartInfo start = StartInfo("/bin/sh", ["-c", $"exec dotnet \"$0\" \"$@\" {redirections}", ProgramPath, .. args]);
        environment?.Invoke(start.Environment);
        return Wait(Process.Start(start)!);
    }

    public static ProcessStartInfo StartInfo(string file, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment.Remove(ProductFiles.DataDirectoryVariable);
        return start;
    }

    public static (int Status, string Stdout, string Stderr) Wait(Process process)
    {
        using (process)
        {
            Task<string> stdout = process.StandardOutput.ReadToEndAsync();
            Task<string> stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(s_patience))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("the program did not exit within a minute");
            }
            process.WaitForExit();
            return (process.ExitCode, stdout.Result, stderr.Result);
        }
    }
}

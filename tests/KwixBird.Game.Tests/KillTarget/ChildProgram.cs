using System.Diagnostics;

namespace KwixBird.Game.Tests.KillTarget;

/// <summary>The entry point when this assembly is started as a child program (the test runner never calls it).</summary>
internal static class ChildProgram
{
    public static int Main(string[] args) => args switch
    {
        [ShopLoop.Command, string dataDirectory] => ShopLoop.Run(dataDirectory),
        [SpinOnce.Command, string dataDirectory] => SpinOnce.Run(dataDirectory),
        _ => 2,
    };

    /// <summary>Starts this assembly as a child program running <paramref name="command"/>, its input and output redirected.</summary>
    public static Process Start(string command, string dataDirectory)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(ChildProgram).Assembly.Location);
        start.ArgumentList.Add(command);
        start.ArgumentList.Add(dataDirectory);
        return Process.Start(start)!;
    }
}

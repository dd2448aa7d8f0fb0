using System.Diagnostics;

namespace KwixBird.Services.Tests.KillTarget;

/// <summary>The entry point when this assembly is started as a child program (the test runner never calls it).</summary>
internal static class ChildProgram
{
    public static int Main(string[] args) => args switch
    {
        [PurchaseLoop.Command, string dataDirectory] => PurchaseLoop.Run(dataDirectory),
        [RecordAndExit.Command, string dataDirectory] => RecordAndExit.Run(dataDirectory),
        [RecordAndSend.Command, string dataDirectory, string copyName, string server] => RecordAndSend.Run(dataDirectory, copyName, new Uri(server)),
        _ => 2,
    };

    /// <summary>Starts this assembly as a child program running <paramref name="command"/>, its output redirected.</summary>
    public static Process Start(string command, string dataDirectory, params string[] more)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(ChildProgram).Assembly.Location);
        start.ArgumentList.Add(command);
        start.ArgumentList.Add(dataDirectory);
        foreach (string argument in more)
        {
            start.ArgumentList.Add(argument);
        }
        return Process.Start(start)!;
    }
}

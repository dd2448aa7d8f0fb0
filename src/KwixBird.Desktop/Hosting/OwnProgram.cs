namespace KwixBird.Desktop.Hosting;

/// <summary>The command that runs this very program again, in every build: the published program itself, or the .NET host with the program's assembly.</summary>
internal static class OwnProgram
{
    public static IReadOnlyList<string> Command()
    {
        string process = Environment.ProcessPath ?? throw new InvalidOperationException("The program's own path is unknown.");
        string host = Path.GetFileNameWithoutExtension(process);
        return host.Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? [process, Path.Combine(AppContext.BaseDirectory, $"{typeof(OwnProgram).Assembly.GetName().Name}.dll")] : [process];
    }

    /// <summary>The embedded server's settings that make it play runs back in processes of this program.</summary>
    public static string[] ReplayWorkerSettings() => [.. Command().Select((part, i) => $"ReplayWorker:{i}={part}")];
}

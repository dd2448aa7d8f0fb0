using System.Reflection;

namespace KwixBird.Bench;

/// <summary>A benchmark run by name: `dotnet run -c Release --project bench/KwixBird.Bench -- NAME`.</summary>
internal interface IBenchmark
{
    string Name { get; }

    /// <summary>Runs and prints figures; the last line printed is one JSON object. Returns the exit status.</summary>
    int Run(string[] args);
}

internal static class Program
{
    private static int Main(string[] args)
    {
        IBenchmark[] all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsInterface: false, IsAbstract: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToArray();
        IBenchmark? chosen = args.Length > 0 ? all.FirstOrDefault(b => b.Name == args[0]) : null;
        if (chosen is null)
        {
            Console.Error.WriteLine($"usage: KwixBird.Bench <{string.Join("|", all.Select(b => b.Name))}> [options]");
            return 2;
        }
        return chosen.Run(args[1..]);
    }
}

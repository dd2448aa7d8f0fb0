using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using KwixBird.Desktop.Hosting;

namespace KwixBird.Bench;

/// <summary>
/// Warm starts of the game itself in a window: its own program launched again and again on one data directory (the
/// first launch, which makes the directory and warms the disk cache, is not counted), each reading from its log how
/// long after launch the first frame and the first frame of the scene were shown; a published build given on the
/// command line is measured beside the development build, launch for launch. Needs a display.
/// </summary>
internal sealed partial class StartBenchmark : IBenchmark
{
    private const int Launches = 10;
    private static readonly TimeSpan s_launchLimit = TimeSpan.FromSeconds(60);

    public string Name => "start";

    /// <summary>The ready screen's target: its first frame this long after launch.</summary>
    private const double SceneTargetSeconds = 0.25;

    /// <summary>`start [PUBLISHED-PROGRAM]`: the development build beside the benchmark, and a published build given beside it, measured in turns.</summary>
    public int Run(string[] args)
    {
        var builds = new List<(string Name, string Program)>
        {
            ("development", Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "KwixBird.Desktop.exe" : "KwixBird.Desktop")),
        };
        if (args.Length > 0)
        {
            builds.Add(("published", Path.GetFullPath(args[0])));
        }
        string dataDir = Directory.CreateTempSubdirectory("kwixbird-bench-start-").FullName;
        try
        {
            var first = builds.ToDictionary(b => b.Name, _ => new List<double>());
            var scene = builds.ToDictionary(b => b.Name, _ => new List<double>());
            foreach ((_, string program) in builds)
            {
                Launch(program, dataDir);
            }
            for (int i = 0; i < Launches; i++)
            {
                foreach ((string name, string program) in builds)
                {
                    (double shown, double sceneShown) = Launch(program, dataDir);
                    first[name].Add(shown);
                    scene[name].Add(sceneShown);
                }
            }
            Console.WriteLine($"{Launches} warm starts of each build in turns (after one each not counted), muted, offline:");
            var json = new StringBuilder("{\"bench\":\"start\"");
            foreach ((string name, _) in builds)
            {
                double sceneMedian = Figures.Median(scene[name]);
                Console.WriteLine($"  {name}:");
                Console.WriteLine($"    first frame shown:       {Describe(first[name])}");
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"    first scene frame shown: {Describe(scene[name])}; {sceneMedian / SceneTargetSeconds:F2} x the target of {SceneTargetSeconds} s"));
                string prefix = name == "development" ? string.Empty : name + "_";
                json.Append(CultureInfo.InvariantCulture,
                    $",\"{prefix}first_frame_median_s\":{Figures.Median(first[name]):F3},\"{prefix}first_frame_max_s\":{first[name].Max():F3},\"{prefix}scene_frame_median_s\":{sceneMedian:F3},\"{prefix}scene_frame_ratio\":{sceneMedian / SceneTargetSeconds:F2}");
            }
            Console.WriteLine(json.Append('}').ToString());
            return 0;
        }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine($"start: {ex.Message}");
            return 1;
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>Runs the game for 30 frames and returns the two moments its log gives.</summary>
    private static (double First, double Scene) Launch(string program, string dataDir)
    {
        string log = Path.Combine(dataDir, ProductFiles.LogFileName);
        File.Delete(log);
        string shot = Path.Combine(dataDir, "shot.png");
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in new[] { "--data-dir", dataDir, "--mute", "--offline", "--screenshot", shot, "--frames", "30" })
        {
            start.ArgumentList.Add(arg);
        }
        using Process game = Process.Start(start)!;
        Task<string> output = game.StandardOutput.ReadToEndAsync();
        Task<string> errors = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(s_launchLimit))
        {
            game.Kill(entireProcessTree: true);
            throw new InvalidOperationException("the game did not end within a minute");
        }
        if (game.ExitCode != 0)
        {
            throw new InvalidOperationException($"the game ended with status {game.ExitCode}: {errors.Result}{output.Result}");
        }
        string text = File.ReadAllText(log);
        return (Moment(text, "First frame shown"), Moment(text, "First scene frame shown"));
    }

    private static double Moment(string log, string moment)
    {
        Match match = MomentLine().Matches(log).FirstOrDefault(m => m.Groups["moment"].Value == moment)
            ?? throw new InvalidOperationException($"the log has no line '{moment} … s after launch'");
        return double.Parse(match.Groups["seconds"].Value, CultureInfo.InvariantCulture);
    }

    private static string Describe(List<double> values) =>
        string.Create(CultureInfo.InvariantCulture, $"median {Figures.Median(values):F3} s, min {values.Min():F3} s, max {values.Max():F3} s");

    [GeneratedRegex(@"(?<moment>First (?:scene )?frame shown) (?<seconds>[0-9.]+) s after launch\.")]
    private static partial Regex MomentLine();
}

using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using KwixBird.Desktop.Hosting;

namespace KwixBird.Bench;

/// <summary>
/// Starts of the game itself in a window: its own program launched again and again, each build on a data directory
/// of its own, each launch reading from its log how long after launch the first frame and the ready screen (the
/// first frame of the scene) were shown. A build's first launch makes that directory and the content cache in it,
/// and warms the disk cache: it is shown apart, as the start after an install or an update. A published build given
/// on the command line is measured beside the development build, launch for launch. The machine's load is printed
/// with the figures, since other work on it slows starts. Needs a display.
/// </summary>
internal sealed partial class StartBenchmark : IBenchmark
{
    private const int Launches = 10;
    /// <summary>
    /// Limit for one launch, including its 30 frames and the shutdown.
    /// </summary>
    private static readonly TimeSpan s_launchLimit = TimeSpan.FromSeconds(60);

    public string Name => "start";

    /// <summary>The ready screen's target: its first frame this long after launch.</summary>
    private const double SceneTargetSeconds = 0.25;

    /// <summary>`start [PUBLISHED-PROGRAM]`: the development build beside the benchmark, and a published build given beside it, measured in turns.</summary>
    public int Run(string[] args)
    {
        var builds = new List<Build>
        {
            new("development", Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "KwixBird.Desktop.exe" : "KwixBird.Desktop")),
        };
        if (args.Length > 0)
        {
            builds.Add(new Build("published", Path.GetFullPath(args[0])));
        }
        try
        {
            string loadBefore = MachineLoad();
            foreach (Build build in builds)
            {
                (build.FirstLaunch, build.FirstLaunchScene) = Launch(build);
            }
            for (int i = 0; i < Launches; i++)
            {
                foreach (Build build in builds)
                {
                    (double shown, double sceneShown) = Launch(build);
                    build.First.Add(shown);
                    build.Scene.Add(sceneShown);
                }
            }
            string loadAfter = MachineLoad();
            Console.WriteLine($"{Launches} starts of each build in turns after a first launch each, muted, offline; load average {loadBefore} before, {loadAfter} after, on {Environment.ProcessorCount} cores:");
            var json = new StringBuilder("{\"bench\":\"start\"");
            foreach (Build build in builds)
            {
                double sceneMedian = Figures.Median(build.Scene);
                Console.WriteLine($"  {build.Name}:");
                Console.WriteLine($"    first frame shown:  {Describe(build.First)}");
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"    ready screen shown: {Describe(build.Scene)}; {sceneMedian / SceneTargetSeconds:F2} x the target of {SceneTargetSeconds} s"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"    first launch (makes the content cache): first frame {build.FirstLaunch:F3} s, ready screen {build.FirstLaunchScene:F3} s"));
                string prefix = build.Name == "development" ? string.Empty : build.Name + "_";
                json.Append(CultureInfo.InvariantCulture,
                    $",\"{prefix}first_frame_median_s\":{Figures.Median(build.First):F3},\"{prefix}first_frame_max_s\":{build.First.Max():F3},\"{prefix}scene_frame_median_s\":{sceneMedian:F3},\"{prefix}scene_frame_ratio\":{sceneMedian / SceneTargetSeconds:F2},\"{prefix}first_launch_scene_frame_s\":{build.FirstLaunchScene:F3}");
            }
            json.Append(CultureInfo.InvariantCulture, $",\"load_before\":\"{loadBefore}\",\"load_after\":\"{loadAfter}\"");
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
            foreach (Build build in builds)
            {
                Directory.Delete(build.DataDirectory, recursive: true);
            }
        }
    }

    /// <summary>The load averages over 1, 5 and 15 minutes, where the system tells them.</summary>
    private static string MachineLoad()
    {
        const string LoadFile = "/proc/loadavg";
        return File.Exists(LoadFile) ? string.Join(' ', File.ReadAllText(LoadFile).Split(' ').Take(3)) : "unknown";
    }

    private sealed class Build(string name, string program)
    {
        public string Name { get; } = name;
        public string Program { get; } = program;
        public string DataDirectory { get; } = Directory.CreateTempSubdirectory($"kwixbird-bench-start-{name}-").FullName;
        public List<double> First { get; } = [];
        public List<double> Scene { get; } = [];
        public double FirstLaunch { get; set; }
        public double FirstLaunchScene { get; set; }
    }

    /// <summary>Runs the game for 30 frames and returns the two moments its log gives.</summary>
    private static (double First, double Scene) Launch(Build build)
    {
        string dataDir = build.DataDirectory;
        string log = Path.Combine(dataDir, ProductFiles.LogFileName);
        File.Delete(log);
        string shot = Path.Combine(dataDir, "shot.png");
        var start = new ProcessStartInfo(build.Program) { RedirectStandardOutput = true, RedirectStandardError = true };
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

    /// <summary>
    /// Finds the first log line for the given moment and returns its seconds. The pattern matches
    /// both kinds of line, so the captured name is compared exactly: "First scene frame shown 1.350
    /// s after launch." answers only for the scene and gives 1.35.
    /// </summary>
    private static double Moment(string log, string moment)
    {
        Match match = MomentLine().Matches(log).FirstOrDefault(m => m.Groups["moment"].Value == moment)
            ?? throw new InvalidOperationException($"the log has no line '{moment} … s after launch'");
        return double.Parse(match.Groups["seconds"].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The list must not be empty, since Min and Max throw on one; Run always passes ten values.
    /// </summary>
    private static string Describe(List<double> values) =>
        string.Create(CultureInfo.InvariantCulture, $"median {Figures.Median(values):F3} s, min {values.Min():F3} s, max {values.Max():F3} s");

    /// <summary>
    /// This must stay in step with the wording the game logs, including the final full stop. Digits
    /// and a decimal point are accepted, to match the invariant culture used for parsing.
    /// </summary>
    [GeneratedRegex(@"(?<moment>First (?:scene )?frame shown) (?<seconds>[0-9.]+) s after launch\.")]
    private static partial Regex MomentLine();
}

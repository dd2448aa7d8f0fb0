/*
 * Launches the built game as a separate process and takes its start times from the log it writes,
 * so the figures use the game's own clock and not this process's. Run repeats Launch on one data
 * directory and collects the two moments in seconds, then prints median, minimum and maximum, and
 * a JSON line. Launch and Moment signal a hang, a bad exit status or a missing log line with
 * InvalidOperationException, which Run turns into a message and status 1. The directory is deleted
 * either way.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using KwixBird.Desktop.Hosting;

namespace KwixBird.Bench;

/// <summary>
/// Warm starts of the game itself in a window: its own program launched again and again on one data directory (the
/// first launch, which makes the directory and warms the disk cache, is not counted), each reading from its log how
/// long after launch the first frame and the first frame of the scene were shown. Needs a display.
/// </summary>
internal sealed partial class StartBenchmark : IBenchmark
{
    private const int Launches = 10;
    /// <summary>
    /// Limit for one launch, including its 30 frames and the shutdown.
    /// </summary>
    private static readonly TimeSpan s_launchLimit = TimeSpan.FromSeconds(60);

    public string Name => "start";

    public int Run(string[] args)
    {
        // The program is expected beside the benchmark's own binaries, with the file extension
        // that Windows needs.
        string program = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "KwixBird.Desktop.exe" : "KwixBird.Desktop");
        string dataDir = Directory.CreateTempSubdirectory("kwixbird-bench-start-").FullName;
        try
        {
            Launch(program, dataDir);
            var first = new List<double>();
            var scene = new List<double>();
            for (int i = 0; i < Launches; i++)
            {
                (double shown, double sceneShown) = Launch(program, dataDir);
                first.Add(shown);
                scene.Add(sceneShown);
            }
            Console.WriteLine($"{Launches} warm starts (after one not counted), muted, offline:");
            Console.WriteLine($"  first frame shown:       {Describe(first)}");
            Console.WriteLine($"  first scene frame shown: {Describe(scene)}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"bench\":\"start\",\"first_frame_median_s\":{Figures.Median(first):F3},\"first_frame_max_s\":{first.Max():F3},\"scene_frame_median_s\":{Figures.Median(scene):F3}}}"));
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
        // Removes the last launch's log, so the moments read below can only come from this launch.
        // Nothing happens when the file does not exist yet, as on the first launch.
        File.Delete(log);
        string shot = Path.Combine(dataDir, "shot.png");
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in new[] { "--data-dir", dataDir, "--mute", "--offline", "--screenshot", shot, "--frames", "30" })
        {
            start.ArgumentList.Add(arg);
        }
        using Process game = Process.Start(start)!;
        // Both streams are read from the start, before the wait: a game that filled a pipe nobody
        // reads would block and seem to hang.
        Task<string> output = game.StandardOutput.ReadToEndAsync();
        Task<string> errors = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(s_launchLimit))
        {
            game.Kill(entireProcessTree: true);
            throw new InvalidOperationException("the game did not end within a minute");
        }
        // The status is checked before the log, so a crash is reported with the game's own output
        // and not as a missing line.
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

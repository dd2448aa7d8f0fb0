using KwixBird.Desktop.Cli;
using KwixBird.Desktop.Hosting;
using KwixBird.Platform;

namespace KwixBird.Desktop;

internal static class Program
{
    public const int Failure = 1;
    public const int BadUsage = 2;

    private static int Main(string[] args)
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) => CrashReport.Write(CommandLine.Parse(args).Options, (Exception)e.ExceptionObject);
        return Run(args, Console.Out, Console.Error);
    }

    internal static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        stdout = new UnfailingWriter(stdout);
        stderr = new UnfailingWriter(stderr);
        ParseResult parsed = CommandLine.Parse(args);
        if (parsed.Options is not { } options)
        {
            return ShowUsageError(stderr, parsed.Error!);
        }
        if (options.Help)
        {
            stdout.Write(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            stdout.WriteLine($"kwixbird {ProductVersion.Text}");
            return 0;
        }
        try
        {
            if (options.Headless)
            {
                return HeadlessRun.Run(options, stdout);
            }
            if (options.GalleryPath is not null || options.ExportSoundsDirectory is not null || options.ExportIconsDirectory is not null)
            {
                return ContentToolRun.Run(options, stdout);
            }
            return WindowRun.Run(options);
        }
        catch (UsageException ex)
        {
            return ShowUsageError(stderr, ex.Message);
        }
        catch (Exception ex) when (ex is ShellException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"kwixbird: {ex.Message}");
            return Failure;
        }
        catch (Exception ex)
        {
            string? report = CrashReport.Write(options, ex);
            stderr.WriteLine($"kwixbird: unexpected failure: {ex.GetType().Name}: {ex.Message}{(report is null ? string.Empty : $" (the details are in {report})")}");
            return Failure;
        }
    }

    private static int ShowUsageError(TextWriter stderr, string error)
    {
        stderr.WriteLine($"kwixbird: {error}");
        stderr.Write(CommandLine.Usage);
        return BadUsage;
    }
}

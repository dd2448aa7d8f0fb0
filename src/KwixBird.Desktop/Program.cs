/*
 * Turns the command line into one run of the program and an exit status. Main hooks up the crash
 * report and hands the console to Run, which answers usage errors, help and version itself and
 * otherwise starts the first kind of run that matches. Runs that print pass their status through
 * Written, which has the last word on whether the output arrived; the window run returns its
 * status directly. Exceptions from a run end in the catch blocks, which choose the message and the
 * status.
 */
using KwixBird.Desktop.Cli;
using KwixBird.Desktop.Export;
using KwixBird.Desktop.Hosting;
using KwixBird.Platform;

namespace KwixBird.Desktop;

internal static class Program
{
    public const int Failure = 1;
    public const int BadUsage = 2;

    /// <summary>The run went well but what it had to print (the help, a summary) could not be written.</summary>
    public const int OutputFailed = 3;

    private static int Main(string[] args)
    {
        // Catches what the try in Run cannot, such as an exception on another thread. The
        // exception object is typed as a plain object, hence the wrapping when it is no Exception.
        AppDomain.CurrentDomain.UnhandledException += static (_, e) =>
            CrashLog.Report(e.ExceptionObject as Exception ?? new InvalidOperationException($"{e.ExceptionObject}"), Console.Error);
        return Run(args, Console.Out, Console.Error);
    }

    internal static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        // A failed write is kept in Failure for Written to find after the run.
        var output = new UnfailingWriter(stdout);
        stderr = new UnfailingWriter(stderr);
        ParseResult parsed = CommandLine.Parse(args);
        if (parsed.Options is not { } options)
        {
            return ShowUsageError(stderr, parsed.Error!);
        }
        CrashLog.RequestedDataDirectory = options.DataDirectory;
        if (options.Help)
        {
            output.Write(CommandLine.Usage);
            return Written(0, output, stderr);
        }
        if (options.Version)
        {
            output.WriteLine($"kwixbird {ProductVersion.Text}");
            return Written(0, output, stderr);
        }
        try
        {
            // The order decides when several modes are asked for: headless wins over content
            // tools, those over export, and the window is what remains.
            if (options.Headless)
            {
                return Written(HeadlessRun.Run(options, output), output, stderr);
            }
            if (options.ContentTools > 0)
            {
                return Written(ContentToolRun.Run(options, output), output, stderr);
            }
            if (options.ExportPath is not null)
            {
                return Written(ExportRun.Run(options, output, stderr), output, stderr);
            }
            return WindowRun.Run(options);
        }
        catch (ExportException ex)
        {
            stderr.WriteLine($"kwixbird: {ex.Message}");
            return ex.Status;
        }
        catch (UsageException ex)
        {
            return ShowUsageError(stderr, ex.Message);
        }
        catch (Exception ex) when (ex is ShellException or IOException or UnauthorizedAccessException)
        {
            // Expected failures show only their message; whatever is not listed here falls through
            // to the crash report below.
            stderr.WriteLine($"kwixbird: {ex.Message}");
            return Failure;
        }
        catch (Exception ex)
        {
            CrashLog.Report(ex, stderr);
            return Failure;
        }
    }

    /// <summary>A run that succeeded fails after all when its output did not reach its reader.</summary>
    private static int Written(int status, UnfailingWriter output, TextWriter stderr)
    {
        // Flushed before Failure is read, because buffered text may fail only now. A status other
        // than 0 is kept: with broken output, 0 becomes 3 but 1 stays 1.
        output.Flush();
        if (status != 0 || output.Failure is not { } failure)
        {
            return status;
        }
        stderr.WriteLine($"kwixbird: the output could not be written: {failure}");
        return OutputFailed;
    }

    private static int ShowUsageError(TextWriter stderr, string error)
    {
        stderr.WriteLine($"kwixbird: {error}");
        stderr.Write(CommandLine.Usage);
        return BadUsage;
    }
}

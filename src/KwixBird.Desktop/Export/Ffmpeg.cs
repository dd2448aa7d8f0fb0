using System.ComponentModel;
using System.Diagnostics;

namespace KwixBird.Desktop.Export;

/// <summary>
/// The FFmpeg program found on the PATH, run with an argument list (no shell reads it). File names are passed with
/// the "file:" prefix and absolute, so that no name is taken for an option or another of FFmpeg's protocols.
/// </summary>
internal sealed class Ffmpeg
{
    private static readonly string[] s_quiet = ["-hide_banner", "-loglevel", "error"];

    private Ffmpeg(string program) => Program = program;

    public string Program { get; }

    /// <summary>FFmpeg from the directories of <paramref name="searchPath"/> (the process's PATH when null).</summary>
    public static Ffmpeg Locate(string? searchPath = null)
    {
        string name = OperatingSystem.IsWindows() ? "ffmpeg.exe" : "ffmpeg";
        searchPath ??= Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (string directory in searchPath.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(directory, name);
            if (File.Exists(candidate) && IsRunnable(candidate))
            {
                return new Ffmpeg(candidate);
            }
        }
        throw new ExportException(
            "cannot make a video: FFmpeg is not installed (no ffmpeg on the PATH); install it (for example 'apt install ffmpeg', or from ffmpeg.org) and try again",
            ExportException.NoEncoder);
    }

    public static string FileArgument(string path) => "file:" + Path.GetFullPath(path);

    /// <summary>Starts FFmpeg quiet but for its errors; its standard input is the caller's when <paramref name="feedsInput"/>.</summary>
    public FfmpegRun Start(IEnumerable<string> arguments, bool feedsInput)
    {
        var start = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string argument in s_quiet)
        {
            start.ArgumentList.Add(argument);
        }
        if (!feedsInput)
        {
            // Otherwise FFmpeg reads its standard input for keys to act on.
            start.ArgumentList.Add("-nostdin");
        }
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        try
        {
            return new FfmpegRun(Process.Start(start) ?? throw new Win32Exception("the process did not start"));
        }
        catch (Win32Exception ex)
        {
            throw new ExportException($"cannot make a video: FFmpeg ({Program}) cannot be started: {ex.Message}", ExportException.NoEncoder, ex);
        }
    }

    private static bool IsRunnable(string path) =>
        OperatingSystem.IsWindows() || (File.GetUnixFileMode(path) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
}

/// <summary>One run of FFmpeg: its input to write to, and its end, which fails with what FFmpeg said when it failed.</summary>
internal sealed class FfmpegRun : IDisposable
{
    private const int ErrorLinesKept = 8;

    private readonly Process _process;
    private readonly Queue<string> _errors = new();
    private readonly Task _reading;

    public FfmpegRun(Process process)
    {
        _process = process;
        _reading = Task.WhenAll(_process.StandardOutput.ReadToEndAsync(), Task.Run(ReadErrors));
    }

    public Stream Input => _process.StandardInput.BaseStream;

    /// <summary>Closes the input and waits for FFmpeg to end; what it said last is the message when it failed.</summary>
    public void Finish(string step)
    {
        try
        {
            _process.StandardInput.Close();
        }
        catch (IOException)
        {
            // FFmpeg has ended already; its status and its own words tell why.
        }
        _process.WaitForExit();
        _reading.GetAwaiter().GetResult();
        if (_process.ExitCode != 0)
        {
            string said;
            lock (_errors)
            {
                said = _errors.Count > 0 ? string.Join("; ", _errors) : $"it ended with status {_process.ExitCode}";
            }
            throw new Hosting.ShellException($"FFmpeg could not {step}: {said}");
        }
    }

    private void ReadErrors()
    {
        while (_process.StandardError.ReadLine() is { } line)
        {
            lock (_errors)
            {
                _errors.Enqueue(line.Trim());
                if (_errors.Count > ErrorLinesKept)
                {
                    _errors.Dequeue();
                }
            }
        }
    }

    /// <summary>A run left before its end (an error on the way, a stop) is ended at once.</summary>
    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}

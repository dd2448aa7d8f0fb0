using System.Globalization;
using KwixBird.Desktop.Cli;
using KwixBird.Desktop.Hosting;
using KwixBird.Game;

namespace KwixBird.Desktop.Export;

/// <summary>--replay FILE --export VIDEO: makes the video, tells how far it has come on standard error, and what it made on standard output.</summary>
internal static class ExportRun
{
    /// <summary>The play area the scenes are laid out for.</summary>
    public static readonly WindowSize DefaultSize = new(GameApp.ScreenWidth, GameApp.ScreenHeight);

    public static int Run(ShellOptions options, TextWriter stdout, TextWriter stderr)
    {
        RunRecording recording;
        try
        {
            recording = ReplayArgument.Load(options.ReplayPath!);
        }
        catch (ShellException ex)
        {
            throw new ExportException(ex.Message, ExportException.BadRecording, ex);
        }
        stderr.WriteLine(string.Create(CultureInfo.InvariantCulture, $"exporting {recording.Seconds:0.0} s of play (score {recording.Score}) to {options.ExportPath}"));
        using var signals = new ExitSignals();
        ClipMade clip = ClipExporter.Export(recording, options.ExportPath!, options.Size ?? DefaultSize, stderr, () => signals.Requested);
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"video written to {clip.Path}: {clip.Frames} frames, {clip.Seconds:0.00} s"));
        return 0;
    }
}

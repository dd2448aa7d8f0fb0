using KwixBird.Game;

namespace KwixBird.Desktop.Hosting;

/// <summary>The recording named by --replay ("-": read from standard input), or the reason it cannot be played.</summary>
internal static class ReplayArgument
{
    public const string StandardInput = "-";

    public static RunRecording Load(string path)
    {
        RecordingRead read = path == StandardInput ? RunRecordingFile.Parse(Console.In.ReadToEnd(), "standard input") : RunRecordingFile.Read(path);
        return read.Recording ?? throw new ShellException($"the replay cannot be played: {read.Problem}");
    }
}

using KwixBird.Game;

namespace KwixBird.Desktop.Hosting;

/// <summary>The recording named by --replay, or the reason it cannot be played.</summary>
internal static class ReplayArgument
{
    public static RunRecording Load(string path)
    {
        RecordingRead read = RunRecordingFile.Read(path);
        return read.Recording ?? throw new ShellException($"the replay cannot be played: {read.Problem}");
    }
}

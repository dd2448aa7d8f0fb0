using KwixBird.Game;

namespace KwixBird.Tests.Shared;

/// <summary>
/// Runs recorded by earlier versions of the game and kept as files beside the tests: a version must go on playing
/// each of them back exactly. Rules 2 moved the bodies before the frame's updates.
/// </summary>
internal static class KeptRecordings
{
    public const string Rules2Ordinary = "rules2-ordinary.json";
    public const string Rules2Copyright = "rules2-copyright.json";
    public const string Rules2Daily = "rules2-daily.json";

    public static string Text(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Recordings", name));

    public static RunRecording Read(string name) =>
        RunRecordingFile.Parse(Text(name), name).Recording ?? throw new InvalidOperationException($"The kept recording {name} is no longer read.");
}

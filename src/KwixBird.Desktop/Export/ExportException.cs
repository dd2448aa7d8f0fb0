namespace KwixBird.Desktop.Export;

/// <summary>A video that cannot be made for a reason the player can mend, with the exit status that names it to scripts.</summary>
internal sealed class ExportException(string message, int status, Exception? inner = null) : Exception(message, inner)
{
    /// <summary>FFmpeg, which encodes the video, is not installed.</summary>
    public const int NoEncoder = 4;

    /// <summary>The recording cannot be read or does not play back to its score.</summary>
    public const int BadRecording = 5;

    /// <summary>The video file cannot be written where it was asked for.</summary>
    public const int OutputUnwritable = 6;

    public int Status => status;
}

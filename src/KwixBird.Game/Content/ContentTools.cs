namespace KwixBird.Game.Content;

/// <summary>Review tools for the generated content: a contact sheet of every picture and every sound as a WAV file.</summary>
public static class ContentTools
{
    /// <summary>Writes one PNG contact sheet of every picture with its name under it.</summary>
    public static void WriteGallery(string pngPath) => throw new NotImplementedException(pngPath);

    /// <summary>Writes every sound as a 16-bit WAV file named after it; returns how many were written.</summary>
    public static int ExportSounds(string directory) => throw new NotImplementedException(directory);
}

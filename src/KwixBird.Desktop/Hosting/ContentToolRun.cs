/*
 * Runs the exports the options ask for, in a fixed order of gallery, sounds, icons, and reports
 * each on the given writer once it is done.
 */
using KwixBird.Desktop.Cli;
using KwixBird.Game.Content;

namespace KwixBird.Desktop.Hosting;

/// <summary>The content review tools: they need no display and exit when done.</summary>
internal static class ContentToolRun
{
    public static int Run(ShellOptions options, TextWriter stdout)
    {
        if (options.GalleryPath is { } gallery)
        {
            // Made absolute against the current directory, so the printed line names the full
            // place.
            string path = Path.GetFullPath(gallery);
            ContentTools.WriteGallery(path);
            stdout.WriteLine($"gallery written to {path}");
        }
        if (options.ExportSoundsDirectory is { } sounds)
        {
            string directory = Path.GetFullPath(sounds);
            int count = ContentTools.ExportSounds(directory);
            stdout.WriteLine($"{count} sounds written to {directory}");
        }
        if (options.ExportIconsDirectory is { } icons)
        {
            string directory = Path.GetFullPath(icons);
            int count = ContentTools.ExportIcons(directory);
            stdout.WriteLine($"{count} icons written to {directory}");
        }
        // Also reached when no option was set; an exception skips the remaining exports and this
        // status.
        return 0;
    }
}

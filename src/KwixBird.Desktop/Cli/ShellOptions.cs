/*
 * Carries the parsed options as an immutable record, which CommandLine builds up by copying it
 * with one property changed per option; a property left null or false means its option was not
 * given.
 */
using KwixBird.Game;

namespace KwixBird.Desktop.Cli;

/// <summary>What the program was asked to do, as read from its command line.</summary>
internal sealed record ShellOptions
{
    public bool Help { get; init; }
    public bool Version { get; init; }
    public string? Scene { get; init; }
    public WindowSize? Size { get; init; }
    public bool Fullscreen { get; init; }
    public bool Mute { get; init; }
    public string? DataDirectory { get; init; }
    public bool Uncapped { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// Above zero whenever the parser sets it.
    /// </summary>
    public int? Frames { get; init; }
    /// <summary>
    /// Comes only with ScreenshotPath once the combinations are checked, which a --help or
    /// --version run skips.
    /// </summary>
    public GameMoment? At { get; init; }
    public bool Headless { get; init; }
    public bool Autoplay { get; init; }
    public bool Calm { get; init; }
    /// <summary>
    /// Already converted to UTC, whatever offset was typed.
    /// </summary>
    public DateTime? ClockUtc { get; init; }
    public string? GalleryPath { get; init; }
    public string? ExportSoundsDirectory { get; init; }
    public string? ExportIconsDirectory { get; init; }
    public string? ServerUrl { get; init; }
    public bool Offline { get; init; }
    /// <summary>
    /// A single dash stands for standard input.
    /// </summary>
    public string? ReplayPath { get; init; }
    public string? ExportPath { get; init; }
    public bool Track { get; init; }

    /// <summary>How many of the content tools (--gallery, --export-sounds, --export-icons) are asked for.</summary>
    public int ContentTools => (GalleryPath is null ? 0 : 1) + (ExportSoundsDirectory is null ? 0 : 1) + (ExportIconsDirectory is null ? 0 : 1);
}

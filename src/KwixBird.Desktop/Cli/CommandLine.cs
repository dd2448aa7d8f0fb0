/*
 * Turns the program's arguments into a ShellOptions record or one error message. Parse walks the
 * arguments from left to right, finds each in the s_options table and hands the options gathered
 * so far to that entry's Apply, which returns a changed copy, or null for a bad value. Validate
 * looks at combinations only after the last argument, so the order in which options are typed does
 * not matter. The usage text is built from the same table, so a new entry there is both parsed and
 * listed.
 */
using System.Globalization;
using System.Text;
using KwixBird.Desktop.Hosting;
using KwixBird.Desktop.Windowing;
using KwixBird.Game;

namespace KwixBird.Desktop.Cli;

/// <summary>The outcome of reading a command line: options to run with, or what was wrong with it.</summary>
internal sealed record ParseResult(ShellOptions? Options, string? Error)
{
    /// <summary>
    /// Through these two factories exactly one of Options and Error is set, so a caller can tell
    /// the outcome by testing either for null.
    /// </summary>
    public static ParseResult Ok(ShellOptions options) => new(options, null);

    public static ParseResult Fail(string error) => new(null, error);
}

/// <summary>Reads the program's options; every option and its help line live in one table.</summary>
internal static class CommandLine
{
    /// <summary>
    /// The K at the end takes Z, an offset or nothing. ParseClock reads a missing offset as UTC and
    /// converts a given one: 2025-04-01T09:30+02:00 becomes 07:30 UTC, and a bare date becomes
    /// midnight UTC.
    /// </summary>
    private static readonly string[] s_clockFormats =
    [
        "yyyy-MM-dd",
        "yyyy-MM-dd'T'HH:mmK",
        "yyyy-MM-dd'T'HH:mm:ssK",
        "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK",
    ];

    /// <summary>Room for the longest the game counts from its clock (a timer of a day) and years of play after it.</summary>
    private static readonly TimeSpan s_clockHeadroom = TimeSpan.FromDays(3660);

    /// <summary>
    /// The help lists options in this order. A flag has a null value name and its Apply gets an
    /// empty string, which it ignores; an Apply that takes a value returns null to refuse it, and
    /// Parse words the error.
    /// </summary>
    private static readonly Option[] s_options =
    [
        new("--help", null, "show this help and exit", (o, _) => o with { Help = true }),
        new("--version", null, "print the game's version and exit", (o, _) => o with { Version = true }),
        new("--scene", "NAME", "start in this scene instead of the game's first one", (o, v) => o with { Scene = v }),
        new("--size", "WxH", $"window size in pixels (default {GameWindow.DefaultSize}, shrunk to fit the monitor)", ParseSize),
        new("--fullscreen", null, "start fullscreen (F11 or Alt+Enter toggles)", (o, _) => o with { Fullscreen = true }),
        new("--mute", null, "play no sound", (o, _) => o with { Mute = true }),
        new("--data-dir", "DIR", "keep settings, saves and logs in DIR", (o, v) => IsPath(v) ? o with { DataDirectory = v } : null),
        new("--uncapped", null, "do not limit the frame rate", (o, _) => o with { Uncapped = true }),
        new("--screenshot", "FILE", "after --frames frames, save the play area as a PNG and exit", (o, v) => IsPath(v) ? o with { ScreenshotPath = v } : null),
        new("--frames", "N", "run N frames, then exit", ParseFrames),
        new("--at", "MOMENT", "with --screenshot: wait for ready, playing, powerup, gameover, spin, shop, buy, dressed, interstitial, rewardedvideo, signin, leaderboard, achievements or banner, then shoot --frames frames into it", ParseMoment),
        new("--headless", null, "run --frames frames without window or sound at 60 steps a second; print a JSON summary", (o, _) => o with { Headless = true }),
        new("--autoplay", null, "the game plays itself", (o, _) => o with { Autoplay = true }),
        new("--calm", null, "no camera shake, no fast flashing", (o, _) => o with { Calm = true }),
        new("--clock", "ISO-DATETIME", "the game's clock starts at this UTC instant (e.g. 2025-04-01T09:30:00Z)", ParseClock),
        new("--gallery", "FILE", "write a PNG contact sheet of every picture and exit", (o, v) => IsPath(v) ? o with { GalleryPath = v } : null),
        new("--export-sounds", "DIR", "write every sound as a WAV file into DIR and exit", (o, v) => IsPath(v) ? o with { ExportSoundsDirectory = v } : null),
        new("--export-icons", "DIR", "write the program's icon at every desktop size as PNG files into DIR and exit", (o, v) => IsPath(v) ? o with { ExportIconsDirectory = v } : null),
        new("--server", "URL", "use the game's web server at URL instead of starting one inside the game", ParseServer),
        new("--replay", "FILE", "play a recorded run back (with --headless: check it and print the score it reaches; - reads it from standard input)", (o, v) => IsPath(v) ? o with { ReplayPath = v } : null),
        new("--export", "FILE", "with --replay: write the playback as a WebM video with its sound (through FFmpeg) and exit; --size sets the picture", (o, v) => IsPath(v) ? o with { ExportPath = v } : null),
        new("--track", null, "with --replay FILE --headless: print the recorded bird's place and tilt in every frame of play as JSON (a ghost's track)", (o, _) => o with { Track = true }),
        new("--offline", null, "no web server at all: online features stay quiet", (o, _) => o with { Offline = true }),
    ];

    /// <summary>
    /// Built at the first read of Usage, so a run that never shows the help does not format the
    /// table.
    /// </summary>
    private static readonly Lazy<string> s_usage = new(BuildUsage);

    public static string Usage => s_usage.Value;

    /// <summary>
    /// Stops at the first fault and returns it alone.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var options = new ShellOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            // The short form is renamed before the lookup and the duplicate check, so -h together
            // with --help counts as the same option given twice.
            string name = args[i] == "-h" ? "--help" : args[i];
            Option? option = Array.Find(s_options, o => o.Name == name);
            if (option is null)
            {
                return ParseResult.Fail($"unknown option '{ShownValue.Of(args[i])}'");
            }
            if (!seen.Add(name))
            {
                return ParseResult.Fail($"{name} is given more than once");
            }
            string value = string.Empty;
            if (option.ValueName is not null)
            {
                // A following argument that starts with two dashes is taken as the next option, so
                // "--screenshot --frames 30" reports a missing value instead of a file named
                // --frames. A single dash passes, which lets "--replay -" mean standard input.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return ParseResult.Fail($"{name} needs a value: {name} {option.ValueName}");
                }
                // Moves past the value so that the loop does not read it as an option: in
                // "--frames 30 --mute", i goes from 0 to 1 here and the loop continues at 2.
                value = args[++i];
            }
            ShellOptions? next = option.Apply(options, value);
            if (next is null)
            {
                // Only an option with a value gets here, since no flag's Apply returns null;
                // ValueName is therefore set.
                return ParseResult.Fail($"{name}: '{ShownValue.Of(value)}' is not a valid {option.ValueName}");
            }
            options = next;
        }
        // Help and version skip the combination checks, so "--help --headless" is accepted without
        // --frames. Unknown, repeated or malformed options have already failed by now.
        return options.Help || options.Version ? ParseResult.Ok(options) : Validate(options);
    }

    /// <summary>
    /// The checks run from top to bottom and the first that applies gives the message; later ones
    /// may rely on what earlier ones ruled out.
    /// </summary>
    private static ParseResult Validate(ShellOptions o)
    {
        // Headless counts as one more exclusive mode beside the content tools: --headless with
        // --gallery makes 2 and is refused, either alone makes 1.
        int tools = (o.Headless ? 1 : 0) + o.ContentTools;
        if (tools > 1)
        {
            return ParseResult.Fail("--headless, --gallery, --export-sounds and --export-icons cannot be combined");
        }
        if (o.ScreenshotPath is not null && o.Headless)
        {
            return ParseResult.Fail("--screenshot needs a window and cannot be combined with --headless");
        }
        if (o.ScreenshotPath is not null && o.Frames is null)
        {
            return ParseResult.Fail("--screenshot needs --frames N");
        }
        if (o.At is not null && o.ScreenshotPath is null)
        {
            return ParseResult.Fail("--at picks the moment of a --screenshot");
        }
        if (o.Autoplay && o.At == GameMoment.Ready)
        {
            return ParseResult.Fail("--autoplay leaves the ready screen at once, so --at ready never comes");
        }
        if (o.Offline && o.ServerUrl is not null)
        {
            return ParseResult.Fail("--offline and --server cannot be combined");
        }
        if (o.ReplayPath is not null && (o.Autoplay || o.Scene is not null))
        {
            return ParseResult.Fail("--replay plays the recording's own scene and input; it cannot be combined with --scene or --autoplay");
        }
        if (o.ExportPath is not null && o.ReplayPath is null)
        {
            return ParseResult.Fail("--export needs --replay FILE: it makes a video of that recording");
        }
        // --size stays allowed because it sets the picture. --at, --scene and --autoplay need no
        // test here: the checks above tie --at to --screenshot and keep the other two away from
        // --replay, which --export requires.
        if (o.ExportPath is not null && (o.Headless || o.ScreenshotPath is not null || o.Frames is not null || o.Fullscreen || o.Uncapped || o.Mute || tools > 0))
        {
            return ParseResult.Fail("--export makes a video of --replay FILE; it cannot be combined with --headless, --screenshot, --frames, --fullscreen, --uncapped, --mute or the content tools");
        }
        if (o.Track && (o.ReplayPath is null || !o.Headless))
        {
            return ParseResult.Fail("--track prints the track of a recording played headless: it needs --replay FILE and --headless");
        }
        // A replay may take the place of the frame count.
        if (o.Headless && o.Frames is null && o.ReplayPath is null)
        {
            return ParseResult.Fail("--headless needs --frames N or --replay FILE");
        }
        return ParseResult.Ok(o);
    }

    private static ShellOptions? ParseSize(ShellOptions o, string value) =>
        WindowSize.TryParse(value, out WindowSize size) ? o with { Size = size } : null;

    /// <summary>
    /// NumberStyles.None admits digits only, so "+5", "-5" and " 5" are refused, as are 0 and
    /// numbers too large for an int.
    /// </summary>
    private static ShellOptions? ParseFrames(ShellOptions o, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) && frames > 0 ? o with { Frames = frames } : null;

    /// <summary>
    /// Enum.TryParse also takes numbers, so the first-character test refuses an input such as "2".
    /// Reading value[0] cannot fail on an empty value, because TryParse has already returned false.
    /// </summary>
    private static ShellOptions? ParseMoment(ShellOptions o, string value) =>
        Enum.TryParse(value, ignoreCase: true, out GameMoment moment) && Enum.IsDefined(moment) && !char.IsDigit(value[0]) ? o with { At = moment } : null;

    /// <summary>An instant from which the game can still count its longest intervals either way without leaving the calendar.</summary>
    private static ShellOptions? ParseClock(ShellOptions o, string value) =>
        DateTimeOffset.TryParseExact(value, s_clockFormats, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out DateTimeOffset instant)
            && instant.UtcDateTime >= DateTime.MinValue + s_clockHeadroom && instant.UtcDateTime <= DateTime.MaxValue - s_clockHeadroom
            ? o with { ClockUtc = instant.UtcDateTime }
            : null;

    /// <summary>
    /// Keeps the address that ServerUrlOf returns, not the text as typed; null from it means a bad
    /// value.
    /// </summary>
    private static ShellOptions? ParseServer(ShellOptions o, string value) =>
        GameServerLink.ServerUrlOf(value) is { } url ? o with { ServerUrl = url } : null;

    /// <summary>
    /// Refuses only blank text; whether the path exists or can be written is not checked here.
    /// </summary>
    private static bool IsPath(string value) => !string.IsNullOrWhiteSpace(value);

    private static string BuildUsage()
    {
        var text = new StringBuilder("usage: kwixbird [options]\n\noptions:\n");
        foreach (Option o in s_options)
        {
            string head = o.ValueName is null ? o.Name : $"{o.Name} {o.ValueName}";
            // Pads the name to 28 characters so the help texts line up: "--frames N" is 10 long
            // and gets 18 spaces. A name of 28 or more would run straight into its help.
            text.Append(CultureInfo.InvariantCulture, $"  {head,-28}{o.Help}\n");
        }
        return text.ToString();
    }

    /// <summary>One option: its name, the name of its value (null for a flag), its help line, and how it changes the options (null: bad value).</summary>
    private sealed record Option(string Name, string? ValueName, string Help, Func<ShellOptions, string, ShellOptions?> Apply);
}

/*
 * Checks the command line parser from both sides. One table pairs lines that must be accepted with
 * the complete options they should give, and the other pairs lines that must be refused with a
 * piece of the message to expect. Both tests make a single call to CommandLine.Parse and look at
 * both halves of its result: a good line leaves Error null, and a bad one leaves Options null. No
 * state is shared between rows, so a new option needs only new rows.
 */
using KwixBird.Desktop.Cli;
using KwixBird.Game;

namespace KwixBird.Desktop.Tests;

public class CommandLineTests
{
    // The expected options travel as object: the options type is internal to the program.
    public static TheoryData<string[], object> ValidLines => new()
    {
        { [], new ShellOptions() },
        {
            ["--scene", "shell_test", "--size", "960x540", "--fullscreen", "--mute", "--uncapped", "--autoplay", "--calm"],
            new ShellOptions { Scene = "shell_test", Size = new WindowSize(960, 540), Fullscreen = true, Mute = true, Uncapped = true, Autoplay = true, Calm = true }
        },
        { ["--screenshot", "out dir/shot.png", "--frames", "60"], new ShellOptions { ScreenshotPath = "out dir/shot.png", Frames = 60 } },
        { ["--frames", "5", "--headless", "--data-dir", "/tmp/k b"], new ShellOptions { Frames = 5, Headless = true, DataDirectory = "/tmp/k b" } },
        { ["--gallery", "g.png"], new ShellOptions { GalleryPath = "g.png" } },
        { ["--export-sounds", "sounds"], new ShellOptions { ExportSoundsDirectory = "sounds" } },
        { ["--size", "540X960"], new ShellOptions { Size = new WindowSize(540, 960) } },
        { ["--clock", "2025-04-01"], new ShellOptions { ClockUtc = new DateTime(2025, 4, 1, 0, 0, 0, DateTimeKind.Utc) } },
        { ["--clock", "2025-04-01T09:30:00Z"], new ShellOptions { ClockUtc = new DateTime(2025, 4, 1, 9, 30, 0, DateTimeKind.Utc) } },
        { ["--clock", "2025-04-01T09:30:00+02:00"], new ShellOptions { ClockUtc = new DateTime(2025, 4, 1, 7, 30, 0, DateTimeKind.Utc) } },
        { ["--clock", "2025-04-01T09:30"], new ShellOptions { ClockUtc = new DateTime(2025, 4, 1, 9, 30, 0, DateTimeKind.Utc) } },
        { ["--clock", "2025-04-01T09:30:00.250Z"], new ShellOptions { ClockUtc = new DateTime(2025, 4, 1, 9, 30, 0, 250, DateTimeKind.Utc) } },
        { ["-h"], new ShellOptions { Help = true } },
        { ["--screenshot", "s.png", "--frames", "30", "--at", "PowerUp"], new ShellOptions { ScreenshotPath = "s.png", Frames = 30, At = GameMoment.PowerUp } },
        { ["--replay", "run.json", "--export", "clip.webm", "--size", "720x1280"], new ShellOptions { ReplayPath = "run.json", ExportPath = "clip.webm", Size = new WindowSize(720, 1280) } },
    };

    /// <summary>
    /// Each row compares the whole options object, so an option that wrongly changes a second
    /// setting fails here as well. The empty line pins the defaults: no arguments must equal a
    /// fresh ShellOptions. The clock rows fix the time zone rule: a time without an offset is read
    /// as UTC, and one with an offset is converted, so 09:30 at +02:00 becomes 07:30 UTC.
    /// </summary>
    [Theory]
    [MemberData(nameof(ValidLines))]
    public void Reads_valid_lines(string[] args, object expectedOptions)
    {
        // The cast undoes the object typing of the table; a row holding anything but ShellOptions
        // would fail here, before the parser runs.
        var expected = (ShellOptions)expectedOptions;
        ParseResult result = CommandLine.Parse(args);

        // Checked before the options, so that a wrongly refused line fails by showing the parser's
        // own message.
        Assert.Null(result.Error);
        Assert.Equal(expected, result.Options);
        // DateTime equality compares only the ticks and ignores Kind, so the comparison above
        // would accept 09:30 local for 09:30 UTC. Kind is therefore compared separately. On rows
        // without --clock both sides are null, which counts as equal.
        Assert.Equal(expected.ClockUtc?.Kind, result.Options!.ClockUtc?.Kind);
    }

    /// <summary>
    /// The expected message piece comes first because the params array has to be last and takes the
    /// rest of the row. Among the edges held here: an option is not swallowed as the value of the
    /// one before it (--scene --mute), a MOMENT must be a name and not a number, blank paths are
    /// refused, and so are dates at either end of what DateTime can hold, such as 0001-01-01. Rules
    /// between options get rows of their own, such as --headless without --frames.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--wat'", "--wat")]
    [InlineData("unknown option 'shell_test'", "shell_test")]
    [InlineData("--scene needs a value", "--scene")]
    [InlineData("--scene needs a value", "--scene", "--mute")]
    [InlineData("'0' is not a valid N", "--frames", "0")]
    [InlineData("'-3' is not a valid N", "--frames", "-3")]
    [InlineData("'ten' is not a valid N", "--frames", "ten")]
    [InlineData("'2.5' is not a valid N", "--frames", "2.5")]
    [InlineData("'540' is not a valid WxH", "--size", "540")]
    [InlineData("'540x' is not a valid WxH", "--size", "540x")]
    [InlineData("'0x960' is not a valid WxH", "--size", "0x960")]
    [InlineData("'540x-960' is not a valid WxH", "--size", "540x-960")]
    [InlineData("'99999x960' is not a valid WxH", "--size", "99999x960")]
    [InlineData("'2025-13-01' is not a valid ISO-DATETIME", "--clock", "2025-13-01")]
    [InlineData("'04/01/2025' is not a valid ISO-DATETIME", "--clock", "04/01/2025")]
    [InlineData("'yesterday' is not a valid ISO-DATETIME", "--clock", "yesterday")]
    [InlineData("--mute is given more than once", "--mute", "--mute")]
    [InlineData("--screenshot needs --frames N", "--screenshot", "a.png")]
    [InlineData("--headless needs --frames N", "--headless")]
    [InlineData("--track prints the track of a recording played headless", "--headless", "--frames", "3", "--track")]
    [InlineData("--track prints the track of a recording played headless", "--replay", "run.json", "--track")]
    [InlineData("--at picks the moment of a --screenshot", "--at", "ready")]
    [InlineData("--at ready never comes", "--autoplay", "--screenshot", "a.png", "--frames", "1", "--at", "ready")]
    [InlineData("'later' is not a valid MOMENT", "--screenshot", "a.png", "--frames", "1", "--at", "later")]
    [InlineData("'2' is not a valid MOMENT", "--screenshot", "a.png", "--frames", "1", "--at", "2")]
    [InlineData("cannot be combined with --headless", "--headless", "--frames", "3", "--screenshot", "a.png")]
    [InlineData("cannot be combined", "--gallery", "a.png", "--export-sounds", "dir")]
    [InlineData("cannot be combined", "--headless", "--frames", "3", "--gallery", "a.png")]
    [InlineData("--export needs --replay FILE", "--export", "clip.webm")]
    [InlineData("makes a video of --replay FILE; it cannot be combined", "--replay", "r.json", "--export", "clip.webm", "--headless")]
    [InlineData("makes a video of --replay FILE; it cannot be combined", "--replay", "r.json", "--export", "clip.webm", "--frames", "5")]
    [InlineData("--export: '' is not a valid FILE", "--export", "")]
    [InlineData("--data-dir: '' is not a valid DIR", "--data-dir", "")]
    [InlineData("--data-dir: '  ' is not a valid DIR", "--data-dir", "  ")]
    [InlineData("--gallery: '' is not a valid FILE", "--gallery", "")]
    [InlineData("--export-sounds: '' is not a valid DIR", "--export-sounds", "")]
    [InlineData("--screenshot: '' is not a valid FILE", "--screenshot", "", "--frames", "5")]
    [InlineData("'9999-12-31T23:59:59Z' is not a valid ISO-DATETIME", "--clock", "9999-12-31T23:59:59Z")]
    [InlineData("'9999-01-01' is not a valid ISO-DATETIME", "--clock", "9999-01-01")]
    [InlineData("'0001-01-01' is not a valid ISO-DATETIME", "--clock", "0001-01-01")]
    public void Rejects_bad_lines_saying_what_is_wrong(string expectedError, params string[] args)
    {
        ParseResult result = CommandLine.Parse(args);

        // A refused line must give no options at all, even when its earlier arguments were good,
        // as --headless --frames 3 are before a --track that lacks its recording.
        Assert.Null(result.Options);
        // Only a part of the message is matched, with exact case, so the wording around it may
        // change freely while the named option or value must stay.
        Assert.Contains(expectedError, result.Error, StringComparison.Ordinal);
    }
}

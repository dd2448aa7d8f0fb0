/*
 * Checks that a window placement survives a round trip through the settings and is fitted to a
 * 1920x1080 monitor. Both tests compare whole WindowPlacement values, so a wrong size, corner or
 * fullscreen flag fails them alike.
 */
using KwixBird.Desktop.Cli;
using KwixBird.Desktop.Tests.Support;
using KwixBird.Desktop.Windowing;

namespace KwixBird.Desktop.Tests;

public sealed class WindowPlacementTests : IDisposable
{
    private static readonly WindowSize s_monitor = new(1920, 1080);
    private readonly TestRuntime _program = new();

    public void Dispose() => _program.Dispose();

    [Fact]
    public void A_saved_placement_comes_back_from_the_settings_and_a_size_no_window_can_have_is_none()
    {
        Assert.Null(WindowPlacement.Load(_program.Runtime.Settings));
        var left = new WindowPlacement(new WindowSize(700, 1000), 40, 25, Fullscreen: true);
        left.Save(_program.Runtime.Settings);
        Assert.Equal(left, WindowPlacement.Load(_program.Runtime.Settings));

        // Only the height is overwritten; the other saved values stay valid, so one impossible
        // number is enough to make the load return null.
        _program.Runtime.Settings.SetInt(WindowPlacement.HeightKey, 3);
        Assert.Null(WindowPlacement.Load(_program.Runtime.Settings));
    }

    public static TheoryData<int, int, int, int, int, int, int, int> Placements => new()
    {
        // size and corner saved, then as placed on a 1920x1080 monitor at (0, 0)
        { 700, 900, 100, 50, 700, 900, 100, 50 },
        { 1000, 2000, 10, 10, 486, 972, 10, 10 },
        { 700, 900, 2500, 50, 700, 900, 610, 90 },
        { 700, 900, -800, 50, 700, 900, 610, 90 },
    };

    /// <summary>
    /// In the second row 2000 is cut to 972, nine tenths of 1080, and the width shrinks by the same
    /// factor to 486. The last two rows lie off the right and left edges and are centred: (1920 -
    /// 700) / 2 is 610 and (1080 - 900) / 2 is 90.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void A_placement_is_fitted_to_the_monitor_and_brought_onto_it_when_it_lies_off_it(int w, int h, int x, int y, int fw, int fh, int fx, int fy)
    {
        WindowPlacement placed = new WindowPlacement(new WindowSize(w, h), x, y, false).OnMonitor(0, 0, s_monitor);
        Assert.Equal(new WindowPlacement(new WindowSize(fw, fh), fx, fy, false), placed);
    }
}

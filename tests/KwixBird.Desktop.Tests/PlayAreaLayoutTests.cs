/*
 * Checks the arithmetic that places the portrait play area in a window and that sizes a window for
 * its monitor. The theories pass plain sizes to PlayAreaLayout.Fit or WindowSizing.FitToMonitor
 * and compare the whole result, so one wrong pixel fails a case. No window is opened, and the
 * cases share no state.
 */
using System.Numerics;
using KwixBird.Desktop.Cli;
using KwixBird.Desktop.Windowing;

namespace KwixBird.Desktop.Tests;

public class PlayAreaLayoutTests
{
    /// <summary>
    /// The area keeps 9:16: a height of 1080 gives 607.5, rounded to 608, and (1920 - 608) / 2 =
    /// 656 on the left. An odd remainder rounds down (437 / 2 gives 218), and a tiny window still
    /// gets at least one pixel each way.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    [InlineData(1000, 1000, 218, 0, 563, 1000)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(641, 360, 219, 0, 203, 360)]
    [InlineData(1, 1000, 0, 499, 1, 2)]
    [InlineData(1000, 1, 499, 0, 1, 1)]
    public void Fits_the_largest_centred_portrait_area(int windowWidth, int windowHeight, int x, int y, int width, int height)
    {
        PlayAreaLayout layout = PlayAreaLayout.Fit(new WindowSize(windowWidth, windowHeight));

        Assert.Equal(new PlayAreaLayout(x, y, width, height), layout);
    }

    /// <summary>
    /// The strip is a share of the play area's height, so both shrink together: 960 / 1.0885 gives
    /// 881, and 881 * 0.0885 gives 78, 959 in all.
    /// </summary>
    [Theory]
    [InlineData(540, 1045, 0.0885f, 0, 0, 540, 960, 85)]
    [InlineData(540, 960, 0.0885f, 22, 0, 496, 881, 78)]
    [InlineData(1920, 1080, 0.0885f, 681, 0, 558, 992, 88)]
    [InlineData(540, 1400, 0.0885f, 0, 177, 540, 960, 85)]
    public void Keeps_room_under_the_play_area_for_the_strip(int windowWidth, int windowHeight, float share, int x, int y, int width, int height, int strip)
    {
        PlayAreaLayout layout = PlayAreaLayout.Fit(new WindowSize(windowWidth, windowHeight), share);

        Assert.Equal(new PlayAreaLayout(x, y, width, height, strip), layout);
        Assert.True(layout.Y + layout.TotalHeight <= windowHeight);
        // This point is in the strip's last row; engine y counts up from the play area's bottom
        // edge, so it must be negative.
        Assert.True(layout.ToEngine(new Vector2(layout.X + 1, layout.Y + layout.TotalHeight - 1)).Y < 0f, "the strip lies under the play area");
    }

    [Theory]
    [InlineData(656f, 0f, 0f, 1080f)]
    [InlineData(1264f, 1080f, 608f, 0f)]
    [InlineData(960f, 540f, 304f, 540f)]
    [InlineData(10f, 100f, -646f, 980f)]
    public void Maps_window_points_to_the_engine_screen_with_y_up(float windowX, float windowY, float engineX, float engineY)
    {
        PlayAreaLayout layout = PlayAreaLayout.Fit(new WindowSize(1920, 1080));

        Assert.Equal(new Vector2(engineX, engineY), layout.ToEngine(new Vector2(windowX, windowY)));
    }

    /// <summary>
    /// The limit is 90% of the monitor on the tighter axis: 768 * 0.9 = 691, and 691.2 * 9 / 16 =
    /// 389. A window already within it is not enlarged.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1366, 768, 389, 691)]
    [InlineData(540, 960, 1280, 1024, 518, 922)]
    [InlineData(540, 960, 2560, 1440, 540, 960)]
    [InlineData(2000, 500, 1280, 1024, 1152, 288)]
    public void Shrinks_a_window_to_fit_the_monitor_keeping_its_shape(int width, int height, int monitorWidth, int monitorHeight, int fittedWidth, int fittedHeight)
    {
        WindowSize fitted = WindowSizing.FitToMonitor(new WindowSize(width, height), new WindowSize(monitorWidth, monitorHeight));

        Assert.Equal(new WindowSize(fittedWidth, fittedHeight), fitted);
    }
}

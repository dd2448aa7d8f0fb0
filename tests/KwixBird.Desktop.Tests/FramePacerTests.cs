using KwixBird.Desktop.Windowing;

namespace KwixBird.Desktop.Tests;

public class FramePacerTests
{
    [Theory]
    [InlineData(0.004, 60, 1.0 / 60 - 0.004)]
    [InlineData(0.004, 30, 1.0 / 30 - 0.004)]
    [InlineData(0.004, -1, 1.0 / 60 - 0.004)]
    [InlineData(0.004, 0, 1.0 / 60 - 0.004)]
    [InlineData(0.020, 60, 0.0)]
    public void Waits_out_the_rest_of_the_frame_the_game_asked_for(double busy, int targetFrameRate, double expected)
    {
        Assert.Equal(expected, FramePacer.WaitSeconds(busy, targetFrameRate), precision: 9);
    }

    [Theory]
    [InlineData(0.016, 0.016)]
    [InlineData(3.0, FramePacer.MaxFrameSeconds)]
    [InlineData(-0.001, 0.0)]
    public void Keeps_a_frame_step_within_sane_bounds(double measured, double expected)
    {
        Assert.Equal(expected, FramePacer.ClampDelta(measured));
    }
}

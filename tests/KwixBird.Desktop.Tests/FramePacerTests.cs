using KwixBird.Desktop.Windowing;

namespace KwixBird.Desktop.Tests;

public class FramePacerTests
{
    [Theory]
    [InlineData(1.0, 1.004, 60, 1.0 + 1.0 / 60)]
    [InlineData(1.0, 1.004, 30, 1.0 + 1.0 / 30)]
    [InlineData(1.0, 1.004, -1, 1.0 + 1.0 / 60)]
    [InlineData(1.0, 1.004, 0, 1.0 + 1.0 / 60)]
    [InlineData(1.0, 1.0 + 1.0 / 60 - 1e-6, 60, 1.0 + 1.0 / 60)]
    [InlineData(1.0, 1.020, 60, 1.020)]
    [InlineData(0.0, 7.5, 60, 7.5)]
    public void Frames_end_on_a_schedule_at_the_rate_the_game_asked_for(double previousDue, double now, int targetFrameRate, double expected)
    {
        Assert.Equal(expected, FramePacer.NextDue(previousDue, now, targetFrameRate), precision: 9);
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

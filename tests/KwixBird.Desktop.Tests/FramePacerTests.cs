/*
 * Checks the two parts of frame timing. FramePacer.NextDue works out when a frame should end from
 * the previous due time, the present time and the wanted rate. FrameStep turns the real length of
 * a frame into the time the game moves on, and keeps some of the excess for later frames.
 */
using KwixBird.Desktop.Windowing;

namespace KwixBird.Desktop.Tests;

public class FramePacerTests
{
    private const double Interval = 1.0 / 60;

    /// <summary>
    /// An early frame ends one interval after the previous due time, not after now, so small delays
    /// do not add up. A late one, such as 1.020 against a due time of about 1.0167, ends at once
    /// and the schedule restarts from there. Rates of 0 and -1 fall back to 60.
    /// </summary>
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

    /// <summary>
    /// Time above one interval is carried over, but no more than half an interval of it: after a 3
    /// second stall the next 0.001 frame yields Interval / 2 + 0.001, and the one after it just
    /// 0.001. A negative time counts as zero and is not held against the next frame.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.25 }, new[] { Interval })]
    [InlineData(new[] { 3.0, 0.001, 0.001 }, new[] { Interval, Interval / 2 + 0.001, 0.001 })]
    [InlineData(new[] { -0.001, 0.005 }, new[] { 0.0, 0.005 })]
    [InlineData(new[] { 0.0175, 0.0158 }, new[] { Interval, 0.0175 + 0.0158 - Interval })]
    public void A_frame_moves_the_game_on_by_its_real_time_but_never_more_than_one_interval(double[] realSeconds, double[] expectedSteps)
    {
        var step = new FrameStep();

        double[] steps = [.. realSeconds.Select(s => step.Next(s, Interval))];

        Assert.Equal(expectedSteps, steps, (a, b) => Math.Abs(a - b) < 1e-9);
    }

    [Fact]
    public void Frames_jittering_around_the_rate_keep_the_game_at_real_pace()
    {
        var step = new FrameStep();
        double real = 0;
        double game = 0;
        for (int i = 0; i < 600; i++)
        {
            // A long frame leaves 2 ms over, within the half-interval limit, and the short frame
            // after it uses them up. The even number of frames ends on a short one, so nothing is
            // left over when the totals are compared.
            double frame = Interval + (i % 2 == 0 ? 0.002 : -0.002);
            real += frame;
            game += step.Next(frame, Interval);
        }

        Assert.Equal(real, game, precision: 9);
    }
}

/*
 * Checks how FixedStepper turns real frame times into whole game steps. A stepper remembers time
 * it has not yet run, so each test sends its frames through one instance in order and looks at the
 * step count of each.
 */
using KwixBird.Desktop.Windowing;

namespace KwixBird.Desktop.Tests;

public class FixedStepperTests
{
    /// <summary>
    /// Frame times are written as multiples of the step, which makes the carried remainder easy to
    /// follow.
    /// </summary>
    private const double Step = FixedStepper.Step;

    /// <summary>Real frame times in a row and the steps each runs.</summary>
    [Theory]
    [InlineData(new[] { Step, Step, Step }, new[] { 1, 1, 1 })]
    [InlineData(new[] { Step * 0.97, Step * 1.03, Step * 0.99 }, new[] { 1, 1, 1 })]
    [InlineData(new[] { Step * 3, Step }, new[] { 3, 1 })]
    [InlineData(new[] { Step * 1.5, Step * 1.5, Step }, new[] { 1, 2, 1 })]
    [InlineData(new[] { 0.001, 0.001, Step * 2 }, new[] { 1, 1, 2 })]
    [InlineData(new[] { 0.25 }, new[] { 15 })]
    public void Every_frame_runs_the_whole_steps_it_owes_and_at_least_one(double[] frames, int[] steps)
    {
        // One stepper serves the whole row because the remainder carries over: 1.5 steps run 1 and
        // leave 0.5, the next 1.5 make 2, and the last frame runs 1. A step forced by a tiny frame
        // is not paid back later, so 0.001, 0.001 and two steps give 1, 1, 2.
        var stepper = new FixedStepper();
        Assert.Equal(steps, frames.Select(seconds => stepper.StepsFor(seconds, fastForward: false)));
    }

    [Fact]
    public void Fast_forward_runs_many_steps_and_leaves_nothing_owed()
    {
        var stepper = new FixedStepper();
        stepper.StepsFor(Step * 1.5, fastForward: false);
        Assert.Equal(FixedStepper.FastForwardSteps, stepper.StepsFor(Step, fastForward: true));
        // The first frame left half a step owed. If that half and the fast-forward frame's own
        // step had been kept, 0.5 + 1 + 0.6 would make 2.1 and run 2 steps here.
        Assert.Equal(1, stepper.StepsFor(Step * 0.6, fastForward: false));
    }
}

/*
 * Checks FlashCounter, which takes one luminance per patch for each frame and reports the patch
 * with the most flashes. The tests feed it made-up brightness patterns at 60 frames a second and
 * read the count from Worst.
 */
using KwixBird.Desktop.Tests.Window;

namespace KwixBird.Desktop.Tests;

public sealed class FlashCounterTests
{
    /// <summary>One patch switching between two luminances every <paramref name="framesPerChange"/> frames for two seconds at 60 frames a second.</summary>
    private static int Flashes(float low, float high, int framesPerChange)
    {
        var counter = new FlashCounter(patches: 2, framesPerSecond: 60);
        for (int frame = 0; frame < 120; frame++)
        {
            // Integer division groups the frames into runs: with framesPerChange 10, frames 0 to 9
            // are low, 10 to 19 high, and so on. The second patch stays at 0.3 and must not affect
            // the result.
            bool bright = frame / framesPerChange % 2 == 1;
            counter.Add([bright ? high : low, 0.3f]);
        }
        return counter.Worst().Flashes;
    }

    /// <summary>
    /// A flash is a pair of opposite changes, so a change every 10 frames gives 6 changes a second
    /// and 3 flashes. The pair 0.40 and 0.49 differs by less than a tenth and counts as nothing;
    /// 0.85 to 1 differs enough, but its darker side is too bright, while 0.75 still counts.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.9f, 10, 3)]
    [InlineData(0.1f, 0.9f, 5, 6)]
    [InlineData(0.1f, 0.9f, 2, 15)]
    [InlineData(0.40f, 0.49f, 2, 0)]
    [InlineData(0.85f, 1f, 2, 0)]
    [InlineData(0.75f, 0.9f, 5, 6)]
    public void Counts_pairs_of_opposite_changes_of_a_tenth_with_a_dark_side_within_a_second(float low, float high, int framesPerChange, int flashes) =>
        Assert.Equal(flashes, Flashes(low, high, framesPerChange));

    [Fact]
    public void A_slow_drift_in_small_steps_is_one_change_not_many()
    {
        // The luminance climbs and falls by a sixtieth per frame, far below a tenth, so the
        // counter has to add up movement in one direction. One rise and one fall make a single
        // pair at most.
        var counter = new FlashCounter(patches: 1, framesPerSecond: 60);
        for (int frame = 0; frame < 60; frame++)
        {
            counter.Add([frame / 60f]);
        }
        for (int frame = 60; frame > 0; frame--)
        {
            counter.Add([frame / 60f]);
        }
        Assert.InRange(counter.Worst().Flashes, 0, 1);
    }
}

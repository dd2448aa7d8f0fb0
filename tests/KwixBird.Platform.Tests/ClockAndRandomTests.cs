/*
 * Checks the frame clock, the random ranges and the calendar clock of the platform layer. The
 * tests start a world or host with a chosen step, random source or date source, then read the
 * static Time, Random and GameDateTime, which answer from what was injected. StubRandom supplies
 * chosen unit values so that the ends of a float range can be hit on purpose, and seeded sources
 * make integer draws repeatable.
 */
using KwixBird.Platform.Tests.Support;

namespace KwixBird.Platform.Tests;

/// <summary>Gives the unit values it was handed, in turn, and integers from a seeded source.</summary>
internal sealed class StubRandom(params float[] units) : IRandomSource
{
    /// <summary>
    /// Integers come from a seeded source of their own, so drawing them does not use up the unit
    /// values.
    /// </summary>
    private readonly SystemRandomSource _ints = new(7);
    private int _next;

    public int NextInt(int minInclusive, int maxExclusive) => _ints.NextInt(minInclusive, maxExclusive);

    /// <summary>
    /// Starts again at the first value after the last, so at least one value must be given.
    /// </summary>
    public float NextUnitInclusive() => units[_next++ % units.Length];
}

public sealed class ClockAndRandomTests
{
    /// <summary>
    /// The cap comes before the scale: a step of 0.5 with maximum 0.1 and scale 2 gives 0.1 * 2 =
    /// 0.2, where the other order would give 0.1. Unscaled and real time ignore both.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 1f / 3, 1f, 1.0 / 60)]
    [InlineData(1.0, 0.25f, 1f, 0.25)]
    [InlineData(1.0 / 60, 1f / 3, 0.5f, 1.0 / 120)]
    [InlineData(0.5, 0.1f, 2f, 0.2)]
    [InlineData(1.0 / 30, 1f / 3, 0f, 0.0)]
    public void Delta_time_is_the_real_step_capped_then_scaled(double step, float maximum, float scale, double expectedDelta)
    {
        using var world = TestWorld.Start(() => { }, step: step);
        Time.maximumDeltaTime = maximum;
        Time.timeScale = scale;
        world.Step(10);

        Assert.Equal(expectedDelta, Time.deltaTime, 6);
        Assert.Equal(step, Time.unscaledDeltaTime, 6);
        Assert.Equal(10 * expectedDelta, world.Runtime.Clock.Time, 9);
        Assert.Equal(10 * step, world.Runtime.Clock.RealTime, 9);
        Assert.Equal(10, Time.frameCount);
    }

    [Fact]
    public void Clocks_run_on_across_scene_loads_and_keep_the_frame_rate_request()
    {
        var host = new HeadlessHost(new HostOptions { Scenes = new Dictionary<string, Action> { ["a"] = () => { }, ["b"] = () => { } }, ScreenWidth = TestWorld.ScreenWidth, ScreenHeight = TestWorld.ScreenHeight });
        using (host)
        {
            host.LoadScene("a");
            Application.targetFrameRate = 60;
            host.RunFor(1.0);
            SceneManager.LoadScene("b");
            host.Step(30);

            // One second gives 60 frames and Step(30) adds 30 more, or half a second, so the
            // totals are 1.5 s and 90 frames. Frame 102 is then 12 steps away.
            Assert.Equal(1.5f, Time.time, 5);
            Assert.Equal(90, Time.frameCount);
            Assert.Equal(60, host.Runtime.Clock.TargetFrameRate);
            Assert.Equal(12, host.StepUntil(() => Time.frameCount == 102));
            Assert.Throws<ArgumentOutOfRangeException>(() => Time.timeScale = -1f);
            Assert.Throws<ArgumentOutOfRangeException>(() => Time.maximumDeltaTime = 0f);
            // A fractional argument is a duration in seconds, unlike Step(30), which counts
            // frames.
            Assert.Throws<ArgumentOutOfRangeException>(() => host.Step(-0.1));
        }
    }

    [Fact]
    public void Whole_number_ranges_leave_out_the_upper_bound_and_a_seeded_source_repeats()
    {
        List<int> Draws()
        {
            using var world = TestWorld.Start(() => { }, random: new SystemRandomSource(42));
            return Enumerable.Range(0, 600).Select(_ => Random.Range(0, 3)).ToList();
        }
        List<int> first = Draws();
        Assert.Equal([0, 1, 2], first.Distinct().Order());
        Assert.Equal(first, Draws());

        using var again = TestWorld.Start(() => { }, random: new SystemRandomSource(1));
        Assert.Equal(5, Random.Range(5, 5));
        // An empty or reversed range returns its first argument instead of failing.
        Assert.Equal(5, Random.Range(5, 2));
        Assert.All(Enumerable.Range(0, 200).Select(_ => Random.Range(-1.5f, 2.5f)), v => Assert.InRange(v, -1.5f, 2.5f));
        Assert.All(Enumerable.Range(0, 200).Select(_ => Random.value), v => Assert.InRange(v, 0f, 1f));
    }

    /// <summary>
    /// The stub's values are used up in order, so the three calls see 0, 1 and 0.5. The ends must
    /// match exactly, although min + (max - min) can miss max by a rounding error in floats.
    /// </summary>
    [Theory]
    [InlineData(-1.3f, 1.7f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(2f, 2f)]
    [InlineData(-8.25f, -0.75f)]
    public void Float_ranges_can_give_both_ends(float min, float max)
    {
        using var world = TestWorld.Start(() => { }, random: new StubRandom(0f, 1f, 0.5f));
        Assert.Equal(min, Random.Range(min, max));
        Assert.Equal(max, Random.Range(min, max));
        Assert.InRange(Random.Range(min, max), min, max);
    }

    [Fact]
    public void The_date_and_time_come_from_the_injected_clock()
    {
        var clock = new FixedDateTimeSource(new DateTime(2024, 2, 29, 23, 59, 0, DateTimeKind.Utc));
        using var world = TestWorld.Start(() => { }, dateTime: clock);
        Assert.Equal(new DateTime(2024, 2, 29, 23, 59, 0, DateTimeKind.Utc), GameDateTime.UtcNow);
        // 2024 is a leap year, so two minutes after 23:59 on 29 February is 00:01 on 1 March. The
        // change is seen at once because the clock is read again on request.
        clock.Utc = clock.Utc.AddMinutes(2);
        Assert.Equal(new DateTime(2024, 3, 1, 0, 1, 0, DateTimeKind.Utc), GameDateTime.UtcNow);
        Assert.Equal(clock.Utc.ToLocalTime(), GameDateTime.Now);

        var offset = new OffsetDateTimeSource(new DateTime(1999, 12, 31, 0, 0, 0, DateTimeKind.Utc));
        // This clock runs on in real time from its start value, hence a window of a minute instead
        // of an exact match.
        Assert.InRange(offset.UtcNow, new DateTime(1999, 12, 31, 0, 0, 0, DateTimeKind.Utc), new DateTime(1999, 12, 31, 0, 1, 0, DateTimeKind.Utc));
    }

    /// <summary>
    /// An hour beyond the last second stops at the largest DateTime, and an hour back from the
    /// first second stops at the smallest. Away from the ends, 90 seconds are simply added.
    /// </summary>
    [Theory]
    [InlineData("9999-12-31T23:59:59", 3600.0, "9999-12-31T23:59:59.9999999")]
    [InlineData("0001-01-01T00:00:01", -3600.0, "0001-01-01T00:00:00")]
    [InlineData("2016-06-01T12:00:00", 90.0, "2016-06-01T12:01:30")]
    public void A_clock_set_near_an_end_of_the_calendar_stands_still_there_instead_of_failing(string start, double realSeconds, string expected)
    {
        DateTime real = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // The lambda reads the variable when it is called, so changing real below moves the clock.
        var clock = new OffsetDateTimeSource(DateTime.Parse(start, System.Globalization.CultureInfo.InvariantCulture), () => real);
        real = real.AddSeconds(realSeconds);

        Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), clock.UtcNow);
        // DateTime equality compares ticks and ignores Kind, so Kind needs a check of its own.
        Assert.Equal(DateTimeKind.Utc, clock.UtcNow.Kind);
        Assert.Equal(clock.UtcNow.ToLocalTime(), clock.Now);
    }
}

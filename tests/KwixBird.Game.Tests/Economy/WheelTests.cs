/*
 * Tests the daily bonus wheel from the weighted draw to the paid coins. The draw sorts the sectors
 * in place by falling chance and returns an index into that sorted array, so rank decides the
 * payout. FixedRandom replaces the wheel's random source where a test needs a certain sector.
 * Spins run in stepped frames, either until the wheel reports that it has stopped or for 400
 * steps, which outlasts a turn. Balance, windows and attempts are checked afterwards.
 */
using System.Globalization;
using KwixBird.Platform;
using static KwixBird.Game.Tests.Economy.EconomyTestKit;

namespace KwixBird.Game.Tests.Economy;

/// <summary>The bonus wheel: the weighted draw, the turning arrow and its ticks, and the payout through the shop.</summary>
public sealed class WheelTests
{
    /// <summary>
    /// Builds sectors 45 degrees apart, so eight fill the circle and a ninth lands on 360.
    /// </summary>
    private static BonusItem[] Sectors(params float[] percents) =>
        [.. percents.Select((p, i) => new BonusItem { Name = $"S{i}", ProbabilityPercent = p, ID = i, Angle = i * 45f })];

    /// <summary>
    /// Chances, unit draw and expected index after sorting. For 40, 30, 10 the total is 80, so the
    /// shares end at 0.5, 0.875 and 1: a draw of 0.45 gives index 0, although it is above 0.40, and
    /// 0.55 gives 1. A draw exactly on a boundary takes the lower index, as 0.5 does with 50, 30,
    /// 20. All-zero chances give 0, and no sectors give -1.
    /// </summary>
    public static TheoryData<float[], float, int> Draws => new()
    {
        { [50f, 30f, 20f], 0.5f, 0 },
        { [50f, 30f, 20f], 0.8f, 1 },
        { [50f, 30f, 20f], 1f, 2 },
        { [20f, 50f, 30f], 0.5f, 0 },
        { [0f, 0f, 0f], 0.7f, 0 },
        { [40f, 30f, 10f], 0.45f, 0 },
        { [40f, 30f, 10f], 0.55f, 1 },
        { [40f, 30f, 10f], 0.9999f, 2 },
        { [40f, 20f, 15f, 10f, 5f, 5f, 3f, 2f], 1f, 7 },
        { [], 0.5f, -1 },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void The_draw_sorts_by_falling_chance_and_picks_by_share_of_the_total_with_boundaries_going_low(float[] percents, float random, int expected)
    {
        BonusItem[] items = Sectors(percents);

        Assert.Equal(expected, ProbabilityController.ChoiceRandom(items, new FixedRandom(random)));
        // Must follow the draw, since it checks the order that the draw left behind in the array.
        Assert.Equal(percents.OrderDescending(), items.Select(i => i.ProbabilityPercent));
    }

    [Fact]
    public void Percentages_whose_single_precision_total_passes_one_are_refused_and_the_spin_does_not_start()
    {
        using var game = new GameFixture();
        game.Step();
        // These add up to 100 on paper, but in single precision 0.3 plus seven times 0.1 rounds to
        // 1.0000001, the next float above 1.
        Wheel.NumberBonusItems = Sectors(10f, 30f, 10f, 10f, 10f, 10f, 10f, 10f);
        float total = 0f;
        // Adds in falling order because float rounding depends on the order of the terms.
        foreach (BonusItem item in Wheel.NumberBonusItems.OrderByDescending(i => i.Percent))
        {
            total += item.Percent;
        }
        Assert.Equal(1.0000001f, total);
        game.PressReadyRewards();

        game.Click(Wheel.ButtonPlay);

        // The refusal arrives as a logged runtime error, not as an exception from the click, and
        // the attempt is not used up.
        Assert.Contains(game.Runtime.Errors, e => e.Contains(ProbabilityController.TooLikely, StringComparison.Ordinal));
        Assert.Equal(1, Wheel.NumberAttempts);
        Assert.True(Wheel.ButtonPlay.ActiveSelf);
        Assert.False(Wheel.IsSpinning);
        // The array is already sorted when the total is refused, so the 30 has moved to the front.
        Assert.Equal([30f, 10f, 10f, 10f, 10f, 10f, 10f, 10f], Wheel.NumberBonusItems.Select(i => i.ProbabilityPercent));
        // Another set that adds up to 100 does pass, drawn with the wheel's own random source.
        Assert.InRange(ProbabilityController.ChoiceRandom(Sectors(2f, 3f, 5f, 5f, 10f, 15f, 20f, 40f), Wheel.Draws), 0, 7);
    }

    /// <summary>
    /// Unit draw and coins paid. Higher draws reach less likely sectors, which pay more.
    /// </summary>
    public static TheoryData<float, int> Payouts => new()
    {
        { 0f, 69 },
        { 0.5f, 360 },
        { 0.7f, 420 },
        { 0.8f, 666 },
        { 0.96f, 1337 },
        { 1f, 1488 },
    };

    [Theory]
    [MemberData(nameof(Payouts))]
    public void A_spin_turns_the_arrow_forward_onto_the_drawn_sector_ticking_per_sector_and_pays_by_its_rank(float random, int coins)
    {
        using var game = new GameFixture();
        game.Step();
        Wheel.Draws = new FixedRandom(random);
        game.PressReadyRewards();
        // Both sides are sorted as text, so this compares which amounts are on the wheel, not
        // where they stand.
        Assert.Equal(DailyBonusController.Payouts.Select(c => c.ToString(CultureInfo.InvariantCulture)).Order(), Wheel.NumberBonusItems.Select(s => s.Label!.Value).Order());
        game.Click(Wheel.ButtonPlay);
        Assert.True(Wheel.IsSpinning);
        Assert.False(Wheel.ButtonPlay.ActiveSelf);
        Assert.Equal("0", Wheel.TextOportunity.Value);
        // BonusWin indexes the sorted array, so it can be looked up only after the click has made
        // the draw.
        BonusItem drawn = Wheel.NumberBonusItems[Wheel.BonusWin];
        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), drawn.Label!.Value);
        // One full turn plus the sector's angle, from an arrow at 0: a sector at 90 means 450
        // degrees.
        float turn = 360f + drawn.Angle;

        int frames = 0, ticks = 0;
        float last = 0f;
        // The cap of 600 frames, ten seconds at 60 a second, ends the loop if the wheel never
        // stops.
        while (Wheel.IsSpinning && frames < 600)
        {
            game.Step();
            frames++;
            float now = Wheel.Arrow.Transform.LocalEulerAngles.Z;
            // The angle is not wrapped at 360, so it can be compared from frame to frame across
            // the full turn.
            Assert.True(now >= last, "the arrow only turns forward");
            last = now;
            // A playback time below one and a half frames means the tick started in this step, so
            // one tick is not counted again while it plays on.
            ticks += Wheel.SpineSound.IsPlaying && Wheel.SpineSound.Time < 1.5f / 60f ? 1 : 0;
        }

        Assert.Equal(turn, last, 3);
        // The time a turn takes when its speed is the remaining angle plus 10 degrees a second.
        // For 360 degrees that is ln 37, about 3.61 seconds or 217 frames.
        Assert.InRange(frames / 60.0, Math.Log((turn + 10) / 10) - 0.1, Math.Log((turn + 10) / 10) + 0.1);
        // One tick per 45 degrees, with one fewer allowed: 450 degrees gives 9 or 10.
        Assert.InRange(ticks, (int)(turn / 45f) - 1, (int)(turn / 45f));
        Assert.True(Wheel.ChoiceEndedSound.IsPlaying);
        Assert.Equal(coins, Funds);
        Assert.Equal($"{coins} buks were added to your balance m8!", game.NextMessage());
        Assert.False(Shop.SpinObject.ActiveSelf);
        Assert.True(Shop.ShopObject.ActiveSelf);
        Assert.False(Wheel.ButtonPlay.ActiveSelf);
        Assert.Equal(1, EconomyStats.Spins);
    }

    [Fact]
    public void Of_the_two_five_percent_sectors_the_one_the_sort_left_first_pays_720()
    {
        using var game = new GameFixture();
        game.Step();
        Wheel.Draws = new FixedRandom(0.87f);
        Wheel.ChoiceRandom();
        game.Step(400);
        int first = Funds;
        // The draw of 0.87 falls on rank 4. Ranks 4 and 5 have equal chances, so the payout has to
        // follow the rank, whichever sector the sort put there.
        Assert.Equal(4, Wheel.BonusWin);
        Assert.Equal(5f, Wheel.NumberBonusItems[4].ProbabilityPercent);
        Assert.Equal(5f, Wheel.NumberBonusItems[5].ProbabilityPercent);
        Assert.Equal(720, first);
    }

    [Fact]
    public void From_90_degrees_the_arrow_turns_315_to_stop_at_a_sector_at_45()
    {
        using var game = new GameFixture();
        game.Step();
        // A single sector is drawn whatever the random value, and as rank 0 it pays 69.
        Wheel.NumberBonusItems = [new BonusItem { ProbabilityPercent = 100f, Angle = 45f }];
        Wheel.Arrow.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, 90f);
        Wheel.ChoiceRandom();
        game.Step(400);

        // The target is 360 + 45 = 405 wherever the arrow starts, so from 90 it travels 315.
        Assert.Equal(405f, Wheel.Arrow.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(69, Funds);
    }

    [Fact]
    public void Without_attempts_the_spin_button_does_nothing_and_a_sector_past_the_eighth_pays_nothing()
    {
        using var game = new GameFixture();
        game.Step();
        Wheel.NumberBonusItems = Sectors(10f, 10f, 10f, 10f, 10f, 10f, 10f, 10f, 10f);
        // With nine equal chances a draw of 1 picks the last index, 8, which is past the eight
        // ranks that pay.
        Wheel.Draws = new FixedRandom(1f);
        game.PressReadyRewards();
        Wheel.ChoiceRandom();
        game.Step(400);

        Assert.Equal(8, Wheel.BonusWin);
        Assert.Equal(0, Funds);
        Assert.True(Shop.SpinObject.ActiveSelf, "nothing paid, the window stays");
        Assert.Equal(0, EconomyStats.Spins);

        // The first spin used the only attempt even though it paid nothing, so this call must not
        // start another.
        Wheel.ChoiceRandom();
        Assert.False(Wheel.IsSpinning);
        Wheel.ADDOportunity(2);
        Assert.Equal("2", Wheel.TextOportunity.Value);
        Assert.False(Wheel.ButtonPlay.ActiveSelf);
    }
}

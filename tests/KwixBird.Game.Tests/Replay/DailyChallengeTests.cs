/*
 * Checks how a UTC day becomes a seed, how the day's score comes from its first finished daily
 * run, and how the ready screen starts one. The seed test needs no game; the other two boot a
 * GameFixture and read the outcome from static state such as Replays and ReplayStats, from scene
 * objects found by name, and from the pending file in the data directory.
 */
using KwixBird.Platform;

namespace KwixBird.Game.Tests.Replay;

public sealed class DailyChallengeTests
{
    [Fact]
    public void Every_player_meets_the_same_seed_on_a_utc_day_and_another_seed_the_next_day()
    {
        var day = new DateOnly(2026, 12, 23);
        // One second before midnight UTC still belongs to the 23rd, so the time of day must not
        // reach the seed.
        Assert.Equal(DailyChallenge.SeedOf(day), DailyChallenge.SeedOf(DailyChallenge.DayOf(new DateTime(2026, 12, 23, 23, 59, 59, DateTimeKind.Utc))));
        Assert.NotEqual(DailyChallenge.SeedOf(day), DailyChallenge.SeedOf(day.AddDays(1)));
        // The comparisons above would still pass if the derivation changed; the literal holds the
        // mapping itself in place, so players on different builds meet the same run.
        Assert.Equal(430_828_322, DailyChallenge.SeedOf(day));
    }

    [Fact]
    public void The_autopilot_plays_the_daily_now_and_then_and_only_the_first_daily_run_of_the_day_scores()
    {
        using var game = new GameFixture(options: new GameOptions { Autoplay = true });
        var dailies = new List<RunRecording>();
        game.Host.StepUntil(() =>
        {
            // The newest entry is seen again on the following frames, so Contains keeps a run from
            // being counted twice. Ordinary runs between the dailies have a null Daily and are
            // passed over.
            if (ReplayStats.Latest.LastOrDefault() is { Daily: not null } run && !dailies.Contains(run))
            {
                dailies.Add(run);
            }
            return dailies.Count == 2;
        }, 400_000);

        string today = DailyChallenge.DayText(DailyChallenge.DayOf(GameFixture.AfterSwitch));
        Assert.All(dailies, run => Assert.Equal(today, run.Daily));
        Assert.All(dailies, run => Assert.Equal(DailyChallenge.SeedOf(DailyChallenge.DayOf(GameFixture.AfterSwitch)), run.Seed));
        // Only the first run is compared: the second must change neither the day's score nor the
        // waiting file. The end frame is checked as well because two runs can tie on score.
        Assert.Equal(dailies[0].Score, DailyChallenge.TodaysScore(game.Runtime));
        RunRecording pending = RunRecordingFile.Read(Path.Combine(game.DataDir, DailyChallenge.PendingFileName)).Recording!;
        Assert.Equal(dailies[0].Score, pending.Score);
        Assert.Equal(dailies[0].EndFrame, pending.EndFrame);
    }

    [Fact]
    public void The_daily_control_starts_a_daily_run_without_flapping_and_says_so_on_its_ready_screen()
    {
        using var game = new GameFixture();
        RectTransform daily = GameObject.Find("DailyChallenge")!.GetComponent<RectTransform>()!;
        Assert.Equal("DAILY CHALLENGE", GameObject.Find("DailyLabel")!.GetComponent<Text>()!.Value);

        game.Host.Click(daily);
        game.Step();

        Assert.True(Replays.DailyRun);
        Assert.NotNull(GameObject.Find(ObjectNames.ReadyScreen));
        // Zero runs shows that the click on the control did not also count as the flap that starts
        // a run.
        Assert.Equal(0, RunStats.Runs);
        Assert.Null(GameObject.Find("DailyChallenge"));
        Text title = GameObject.Find("DailyTitle")!.GetComponent<Text>()!;
        Assert.StartsWith("DAILY CHALLENGE 2026-12-23", title.Value, StringComparison.Ordinal);
        // Lime on the green ground could not be read: the title has a dark plate of its own.
        Color plate = title.Transform.Parent!.GameObject.GetComponent<Image>()!.Color;
        Assert.True(plate.a > 0.7f && Luminance(title.Color) > 3f * Luminance(plate) + 0.1f, $"the title's plate {plate} does not set off {title.Color}");
    }

    /// <summary>
    /// Weighted sum of the channels, with green counting most. Against a plate of luminance 0.1,
    /// the check above asks the title for more than 0.4.
    /// </summary>
    private static float Luminance(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;
}

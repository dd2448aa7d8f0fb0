/*
 * Takes the pause menu's replay and daily entries through their states by pressing Escape,
 * clicking rows and reading labels. Each label is checked together with what its click does, so an
 * entry that says it is unavailable must leave the menu or the run as it was. The rows are looked
 * up by path under the pause window, so OpenMenu comes before Click and EntryText. A RunRecorder
 * belongs to its scene and is fetched before the click that may load another.
 */
using KwixBird.Game.Scenes;
using KwixBird.Game.Tests.Gameplay;
using KwixBird.Platform;

namespace KwixBird.Game.Tests.Replay;

/// <summary>The pause menu's way to the best run's playback and to the daily challenge.</summary>
public sealed class PauseReplayEntriesTests
{
    private static RectTransform Entry(string name) => GameObject.Find($"{PauseMenuBuilder.WindowName}/Frame/Rows/{name}")!.GetComponent<RectTransform>()!;

    private static string EntryText(string name) => GameObject.Find($"{PauseMenuBuilder.WindowName}/Frame/Rows/{name}/Label")!.GetComponent<Text>()!.Value;

    private static RunRecorder Recorder() => GameObject.Find(nameof(RunRecorder))!.GetComponent<RunRecorder>()!;

    /// <summary>
    /// Escape also closes the menu, so this must be called while it is closed; the check catches a
    /// press that shut it instead.
    /// </summary>
    private static void OpenMenu(GameFixture game)
    {
        game.Host.PressKey(KeyCode.Escape);
        game.Step();
        Assert.True(GameObject.Find(PauseMenuBuilder.WindowName) is { ActiveInHierarchy: true });
    }

    private static void Click(GameFixture game, string entry)
    {
        game.Host.Click(Entry(entry));
        game.Step();
    }

    [Fact]
    public void Watch_best_run_waits_for_a_best_run_and_then_plays_it_to_its_score()
    {
        using var game = new GameFixture();
        OpenMenu(game);
        Assert.Equal("NO BEST RUN YET", EntryText("WatchBestRun"));
        Click(game, "WatchBestRun");
        Assert.Null(Replays.Playing);
        Assert.True(GameObject.Find(PauseMenuBuilder.WindowName) is { ActiveInHierarchy: true });
        game.Host.PressKey(KeyCode.Escape);
        game.Step();

        game.StartRun(holdBird: false);
        // Held before the run ends, so the same recorder can be followed to its finished
        // recording.
        RunRecorder recorder = Recorder();
        game.Host.StepUntil(() => recorder.Finished is not null);
        RunRecording best = recorder.Finished!;
        OpenMenu(game);
        Assert.Equal("WATCH BEST RUN", EntryText("WatchBestRun"));
        Click(game, "WatchBestRun");

        ReplayPlayer player = Assert.IsType<ReplayPlayer>(Replays.Playing);
        Assert.Equal((best.Seed, best.EndFrame), (player.Recording.Seed, player.Recording.EndFrame));
        // The limit of 60 frames past the recorded end makes a playback that never finishes fail
        // soon.
        game.Host.StepUntil(() => player.Outcome is not null, best.EndFrame + 60);
        Assert.True(player.Outcome!.Matches, player.Outcome.ToString());
        Assert.Equal(best.Score, player.Outcome.Score);
    }

    [Fact]
    public void The_daily_entry_starts_the_days_run_but_never_a_second_try_at_the_scoring_run_under_way()
    {
        using var game = new GameFixture();
        game.StartRun();
        game.Step(10);
        OpenMenu(game);
        Assert.Equal("DAILY CHALLENGE", EntryText("DailyChallenge"));
        Click(game, "DailyChallenge");
        Assert.True(Replays.DailyRun);
        Assert.NotNull(GameObject.Find(ObjectNames.ReadyScreen));
        // The menu was left through a scene change and not by closing it, so time must be running
        // again or the new run would stand still.
        Assert.Equal(1f, Time.timeScale);

        game.StartRun(holdBird: false);
        game.Step(10);
        RunRecorder scoring = Recorder();
        OpenMenu(game);
        Assert.Equal("DAILY RUN UNDER WAY", EntryText("DailyChallenge"));
        Click(game, "DailyChallenge");
        // Loading a scene destroys the recorder of the old one, so a recorder that is still there
        // proves that the click restarted nothing.
        Assert.False(scoring.GameObject.IsDestroyed, "the scoring run goes on");
        game.Host.PressKey(KeyCode.Escape);
        game.Step();
        game.Tap();

        game.Host.StepUntil(() => scoring.Finished is not null);
        RunRecording run = scoring.Finished!;
        int score = run.Score;
        Assert.Equal(DailyChallenge.SeedOf(DailyChallenge.DayOf(GameFixture.AfterSwitch)), run.Seed);
        OpenMenu(game);
        // Once the scoring run has ended, the entry offers practice: a score of 3 reads "DAILY: 3
        // (PRACTICE)". This time the click does load a new scene, and the old recorder is
        // destroyed.
        Assert.Equal($"DAILY: {score} (PRACTICE)", EntryText("DailyChallenge"));
        Click(game, "DailyChallenge");
        Assert.True(scoring.GameObject.IsDestroyed);
        Assert.True(Replays.DailyRun);
        Assert.NotNull(GameObject.Find(ObjectNames.ReadyScreen));

        // Played back now that the day has its score, the recorded press on the entry still leaves the run alone.
        Replays.Watch(run);
        game.Step();
        ReplayPlayer player = Assert.IsType<ReplayPlayer>(Replays.Playing);
        game.Host.StepUntil(() => player.Outcome is not null, run.EndFrame + 60);
        Assert.True(player.Outcome!.Matches, player.Outcome.ToString());
    }
}

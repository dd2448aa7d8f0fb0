/*
 * Checks that a recording, made of a seed, inputs and marks, plays back to the same score and end
 * frame, and that changed or damaged ones are refused. Record makes most of the material: the
 * autopilot plays, is switched off, and the bird falls. Playback then runs in a fixture of its own
 * through ReplayCheck.Run, or through Replays and the ReplayPlayer of the loaded scene. Such a
 * fixture often starts with no scene, because the recording names the one to load, and PlayNext
 * must come before LoadScene for that scene to become a playback.
 */
using KwixBird.Game.Tests.Online;
using KwixBird.Platform;
using KwixBird.Services.GameServices;
using KwixBird.Tests.Shared;

namespace KwixBird.Game.Tests.Replay;

public sealed class ReplayTests
{
    /// <summary>Seeds of the recording host, scenes, which run of the session is recorded, and whether the recording or the playback is calm.</summary>
    public static TheoryData<int, string, int, bool> Runs() => new()
    {
        { 1, SceneNames.Ordinary, 1, false },
        { 2, SceneNames.Copyright, 1, false },
        { 3, SceneNames.Ordinary, 2, true },
        { 4, SceneNames.Copyright, 2, false },
        { 5, SceneNames.Ordinary, 1, true },
        { 6, SceneNames.Copyright, 1, true },
        { 7, SceneNames.Ordinary, 3, false },
        { 8, SceneNames.Copyright, 3, true },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_recorded_run_plays_back_headless_to_the_same_score(int seed, string scene, int runOfSession, bool calmRecording)
    {
        RunRecording recorded = Record(seed, scene, runOfSession, calmRecording);
        Assert.True(recorded.Score > 0, "the autopilot scores before it lets go");
        Assert.Equal(RunRecording.CurrentRules, recorded.Rules);

        // The playback host differs in all that must not matter: seed 3 plays under 1003, and Calm
        // is the opposite of the recording's. A match can then come only from what the recording
        // holds.
        using var playback = new GameFixture(scene: null, seed: 1000 + seed, options: new GameOptions { Calm = !calmRecording });
        ReplayOutcome outcome = ReplayCheck.Run(playback.Host, Reread(recorded));

        Assert.True(outcome.Matches, outcome.ToString());
        Assert.Equal(recorded.Score, outcome.Score);
        Assert.Equal(recorded.EndFrame, outcome.Frames);
    }

    public static TheoryData<string> KeptRuns => [KeptRecordings.Rules2Ordinary, KeptRecordings.Rules2Copyright, KeptRecordings.Rules2Daily];

    /// <summary>
    /// These recordings carry older rules under which physics runs before updates. The playback
    /// must switch the runtime to that order, and the next ordinary scene must switch it back, or
    /// the player's own run would behave differently.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeptRuns))]
    public void A_run_kept_from_older_rules_plays_back_by_them_to_its_score_and_the_next_run_plays_by_the_current_ones(string name)
    {
        RunRecording kept = KeptRecordings.Read(name);
        using var game = new GameFixture(scene: null);
        ReplayOutcome outcome = ReplayCheck.Run(game.Host, kept);
        Assert.True(outcome.Matches, outcome.ToString());
        Assert.Equal((kept.Score, kept.EndFrame), (outcome.Score, outcome.Frames));
        Assert.Equal(FrameOrder.PhysicsFirst, game.Runtime.Order);

        // Loads the same scene without PlayNext, which makes it an ordinary run.
        game.Host.LoadScene(kept.Scene);
        Assert.Null(Replays.Playing);
        Assert.Equal(FrameOrder.UpdatesFirst, game.Runtime.Order);
    }

    [Fact]
    public void A_changed_press_is_found_at_the_frame_where_the_run_leaves_its_recording()
    {
        RunRecording recorded = Record(11, SceneNames.Ordinary, 1, calm: false);
        // Takes out the middle entry and the one after it: of 10 inputs, entries 5 and 6 go. The
        // score, end frame and marks stay as recorded, so they no longer fit the inputs.
        int dropped = recorded.Inputs.Count / 2;
        RecordedInput press = recorded.Inputs[dropped];
        RunRecording tampered = recorded with { Inputs = [.. recorded.Inputs.Where((_, i) => i != dropped && i != dropped + 1)] };

        using var playback = new GameFixture(scene: null);
        ReplayOutcome outcome = ReplayCheck.Run(playback.Host, tampered);

        Assert.False(outcome.Matches);
        // The run cannot part from its recording before the missing press, but the difference may
        // be noticed later. For a press at frame 300, 300 to 361 is accepted.
        Assert.InRange(outcome.DivergedAt!.Value, press.Frame, press.Frame + 61);
        Assert.Contains($"frame {outcome.DivergedAt}", outcome.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_raised_score_is_refused()
    {
        RunRecording recorded = Record(12, SceneNames.Copyright, 1, calm: false);
        // The marks and the final score rise by the same 5, so the recording stays consistent with
        // itself and only the playback can contradict it.
        RunRecording forged = recorded with { Marks = [.. recorded.Marks.Select(m => m with { Score = m.Score + 5 })], Score = recorded.Score + 5 };

        using var playback = new GameFixture(scene: null);
        ReplayOutcome outcome = ReplayCheck.Run(playback.Host, forged);

        Assert.False(outcome.Matches);
        Assert.NotEqual(forged.Score, outcome.Score);
    }

    [Theory]
    [InlineData("score")]
    [InlineData("end frame")]
    public void A_recording_whose_claimed_end_was_edited_is_refused_by_its_playback_and_as_a_file(string edited)
    {
        RunRecording recorded = Record(13, SceneNames.Ordinary, 1, calm: false);
        // Only one field is raised, so the claimed end no longer fits the rest of the recording.
        // That is enough for Parse to call it damaged without playing it.
        RunRecording forged = edited == "score" ? recorded with { Score = recorded.Score + 1 } : recorded with { EndFrame = recorded.EndFrame + 1 };

        using var playback = new GameFixture(scene: null);
        ReplayOutcome outcome = ReplayCheck.Run(playback.Host, forged);

        Assert.False(outcome.Matches);
        // The outcome reports the score that was played, not the one that was claimed.
        Assert.Equal(recorded.Score, outcome.Score);
        Assert.True(RunRecordingFile.Parse(RunRecordingFile.ToJson(forged), "the run").Damaged);
    }

    [Fact]
    public void The_best_run_is_kept_in_the_data_directory_and_a_worse_one_leaves_it()
    {
        using var game = new GameFixture(options: new GameOptions { Autoplay = true });
        RunRecording first = PlayUntilRunEnds(game, letGoAfter: 900);
        string path = Path.Combine(game.DataDir, BestRun.FileName);
        Assert.Equal(first.Score, RunRecordingFile.Read(path).Recording!.Score);

        // Letting go after a single frame ends the run early, for a lower score than the run of
        // 900 frames.
        RunRecording second = PlayUntilRunEnds(game, letGoAfter: 1);
        Assert.True(second.Score < first.Score);
        // The seed tells which of the two runs is in the file. The next check, that the seeds
        // differ, gives this one its meaning.
        Assert.Equal(first.Seed, RunRecordingFile.Read(path).Recording!.Seed);
        Assert.NotEqual(first.Seed, second.Seed);
    }

    /// <summary>
    /// The cases are, in order: JSON cut short, a scene called "nowhere", an input at frame 9 of a
    /// run ending at 5, rules 1, a score of 9999 against a last mark of 0, rules 4, and format 7.
    /// The three version cases are not damage. The last has no other fields, so the version must be
    /// judged before the rest is looked for.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":1,\"rules\":2,\"scene\":", true)]
    [InlineData("{\"format\":1,\"rules\":2,\"scene\":\"nowhere\",\"seed\":1,\"clock\":\"2020-01-01T00:00:00Z\",\"variant\":true,\"inputs\":[],\"marks\":[],\"endFrame\":5,\"score\":0}", true)]
    [InlineData("{\"format\":1,\"rules\":2,\"scene\":\"scene_UNIVERSAL\",\"seed\":1,\"clock\":\"2020-01-01T00:00:00Z\",\"variant\":true,\"inputs\":[{\"frame\":9,\"inputs\":1,\"x\":0.5,\"y\":0.5}],\"marks\":[],\"endFrame\":5,\"score\":0}", true)]
    [InlineData("{\"format\":1,\"rules\":1,\"scene\":\"scene_UNIVERSAL\",\"seed\":1,\"clock\":\"2020-01-01T00:00:00Z\",\"variant\":true,\"inputs\":[],\"marks\":[],\"endFrame\":5,\"score\":0}", false)]
    [InlineData("{\"format\":1,\"rules\":2,\"scene\":\"scene_UNIVERSAL\",\"seed\":1,\"clock\":\"2020-01-01T00:00:00Z\",\"variant\":true,\"inputs\":[],\"marks\":[{\"frame\":5,\"score\":0,\"birdY\":0}],\"endFrame\":5,\"score\":9999}", true)]
    [InlineData("{\"format\":1,\"rules\":4,\"scene\":\"scene_UNIVERSAL\",\"seed\":1,\"clock\":\"2020-01-01T00:00:00Z\",\"variant\":true,\"inputs\":[],\"marks\":[],\"endFrame\":5,\"score\":0}", false)]
    [InlineData("{\"format\":7}", false)]
    public void A_damaged_or_foreign_best_run_is_never_played_and_only_a_damaged_one_is_set_aside(string content, bool damaged)
    {
        string dir = Directory.CreateTempSubdirectory("kwixbird-replay-").FullName;
        File.WriteAllText(Path.Combine(dir, BestRun.FileName), content);
        using (var game = new GameFixture(dataDir: dir))
        {
            Assert.Null(BestRun.Current(game.Runtime));
            RecordingRead read = RunRecordingFile.Read(Path.Combine(dir, BestRun.FileName));
            Assert.NotNull(read.Problem);
            if (!damaged)
            {
                Assert.Contains("version", read.Problem, StringComparison.Ordinal);
            }
        }
        // Both checks work in both directions: a damaged file has left its name and exists as a
        // .corrupt- copy, while one of another version is still in place with no such copy.
        Assert.Equal(damaged, !File.Exists(Path.Combine(dir, BestRun.FileName)));
        Assert.Equal(damaged, Directory.EnumerateFiles(dir, BestRun.FileName + ".corrupt-*").Any());
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Watch_best_run_on_the_game_over_panel_plays_it_and_the_players_presses_work_only_the_controls()
    {
        using var game = new GameFixture(options: new GameOptions { Autoplay = true });
        RunRecording best = PlayUntilRunEnds(game, letGoAfter: 900);
        // PlayUntilRunEnds switches the autopilot back on when it returns. It must be off here, or
        // its presses would mix with the test's clicks.
        GameObject.Find(nameof(Autopilot))!.SetActive(false);
        RectTransform watch = WhenShown(game, "WatchBestRun");

        game.Host.Click(watch);
        game.Step();
        ReplayPlayer player = Assert.IsType<ReplayPlayer>(Replays.Playing);
        Assert.Equal(best.Seed, player.Recording.Seed);

        // During a playback the bird obeys the recording, so a tap outside the controls must be
        // held back; reaching the game, it would change the run. The next tap, on the skip
        // control, must get through.
        game.Host.Tap(game.Host.ScreenCentre);
        game.Step();
        Assert.False(game.Runtime.Input.PointerDownThisFrame, "the player's tap does not reach the bird");
        game.Host.Tap(UiSystem.ScreenCentre(Widget("ReplaySkip")));
        game.Step();
        Assert.True(game.Runtime.FastForward);

        game.Host.StepUntil(() => player.Outcome is not null, best.EndFrame + 10);
        Assert.True(player.Outcome!.Matches, player.Outcome.ToString());
        // Fast forward ends with the playback, so the screens after it run at normal pace.
        Assert.False(game.Runtime.FastForward);
        Assert.Equal($"REPLAY: {best.Score}", GameObject.Find("ReplayTitle")!.GetComponent<Text>()!.Value);

        game.Host.Tap(UiSystem.ScreenCentre(Widget("ReplayStop")));
        game.Step(2);
        Assert.Null(Replays.Playing);
        Assert.Null(GameObject.Find("ReplayCanvas"));
        // STOP comes back to where the player was: the game over the playback was started from.
        Assert.Null(GameObject.Find(ObjectNames.ReadyScreen));
        Assert.Equal(best.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Object("GameOverPanel/EndScore").GetComponent<Text>()!.Value);
        // Still the one run that was really played: the playback has not been counted.
        Assert.Equal(1, RunStats.Runs);
        game.Host.Click(game.Object("RestartButton2").GetComponent<RectTransform>()!);
        game.Step(2);
        Assert.NotNull(GameObject.Find(ObjectNames.ReadyScreen));
    }

    [Fact]
    public void A_playback_while_signed_in_reports_nothing_to_the_watchers_game_services_and_leaves_their_best_score()
    {
        RunRecording recorded = Record(13, SceneNames.Ordinary, 1, calm: false);
        using var server = new OnlineServer(anyScoreAtOnce: true);
        using GameFixture game = OnlineGame.SignedIn(server.Url);

        Replays.Watch(recorded);
        game.Step();
        ReplayPlayer player = Assert.IsType<ReplayPlayer>(Replays.Playing);
        game.Host.StepUntil(() => player.Outcome is not null, recorded.EndFrame + 10);
        // One more second of play gives a late post or unlock the chance to show before the counts
        // are compared with zero.
        game.Seconds(1);

        Assert.True(player.Outcome!.Matches, player.Outcome.ToString());
        Assert.True(recorded.Score > 0);
        Assert.Equal((0, 0), (OnlineStats.ScorePosts, OnlineStats.AchievementsUnlocked));
        Assert.Empty(server.Top());
        Assert.False(game.Runtime.Settings.HasKey(GameController.RecordKey));
    }

    /// <summary>
    /// Played once to the end and once stopped halfway, because the watcher's scene must ask for
    /// sign-in after either. The prompt is checked on each frame, so one that opened and closed
    /// again would be caught too.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_playback_on_a_first_launch_opens_no_sign_in_prompt_and_the_watchers_next_scene_asks(bool toTheEnd)
    {
        RunRecording recorded = Record(15, SceneNames.Ordinary, 1, calm: false);
        using var server = new OnlineServer();
        ProgramState.Reset();
        using var game = new GameFixture(scene: null, options: OnlineGame.Options(server.Url));

        Replays.PlayNext(recorded);
        game.Host.LoadScene(recorded.Scene);
        ReplayPlayer player = Assert.IsType<ReplayPlayer>(Replays.Playing);
        int frames = toTheEnd ? recorded.EndFrame : recorded.EndFrame / 2;
        for (int frame = 0; frame < frames && player.Outcome is null; frame++)
        {
            game.Step();
            Assert.False(OnlineGame.Windows.Prompt.IsOpen, $"the prompt opened at frame {frame + 1} of the playback");
        }
        if (toTheEnd)
        {
            Assert.True(player.Outcome is { Matches: true }, player.Outcome?.ToString());
            Assert.Equal((recorded.Score, recorded.EndFrame), (player.Outcome!.Score, player.Outcome.Frames));
        }
        else
        {
            Assert.Null(player.Outcome);
        }
        // The playback must not store a sign-in choice on the watcher's behalf either, or the
        // prompt expected below would have no reason to open.
        Assert.False(game.Runtime.Settings.HasKey(SocialManager.NO_AUTH));

        game.Host.Tap(UiSystem.ScreenCentre(Widget("ReplayStop")));
        game.Step(2);
        Assert.Null(Replays.Playing);
        Assert.True(OnlineGame.Windows.Prompt.IsOpen, "the watcher's own scene asks");
        game.AnswerPrompt(signIn: true);
        game.StepUntil(() => GameServices.IsSignedIn);
    }

    [Fact]
    public void A_playback_runs_the_wait_before_the_first_press_at_once_then_shows_the_rest_at_its_pace_and_still_matches()
    {
        RunRecording recorded;
        using (var player = new GameFixture())
        {
            // Four seconds put the first press near frame 240, which the range of 230 to 250
            // allows for. With no further tap the bird falls, and the run ends within the 600
            // frames.
            player.Seconds(4);
            player.Tap();
            RunRecorder recorder = RecorderOfScene()!;
            player.Host.StepUntil(() => recorder.Finished is not null, 600);
            recorded = recorder.Finished!;
        }
        int firstPress = recorded.Inputs[0].Frame;
        Assert.InRange(firstPress, 230, 250);
        using var game = new GameFixture(scene: null);
        Replays.PlayNext(recorded);
        game.Host.LoadScene(recorded.Scene);
        ReplayPlayer playback = Assert.IsType<ReplayPlayer>(Replays.Playing);

        var fastFrames = new List<int>();
        for (int frame = 1; playback.Outcome is null && frame <= recorded.EndFrame + 10; frame++)
        {
            game.Step();
            if (game.Runtime.FastForward)
            {
                fastFrames.Add(frame);
            }
        }

        // The fast frames must be one unbroken stretch from frame 1 that stops short of the press.
        // With a press at 240 and a lead-in of 60, that would be frames 1 to 179; a fast frame
        // anywhere later fails the comparison.
        Assert.Equal(Enumerable.Range(1, firstPress - ReplayPlayer.LeadInFrames - 1), fastFrames);
        Assert.True(playback.Outcome is { Matches: true }, playback.Outcome?.ToString());
    }

    [Fact]
    public void After_a_launch_that_began_with_a_playback_the_wheel_and_the_next_runs_draw_from_the_hosts_source()
    {
        RunRecording recorded = Record(16, SceneNames.Ordinary, 1, calm: false);
        using var game = new GameFixture(scene: null);
        // Taken before the playback replaces the runtime's source. The checks below compare
        // references, since another source with an equal seed would not be the host's own.
        IRandomSource host = game.Runtime.Random;

        Replays.PlayNext(recorded);
        game.Host.LoadScene(recorded.Scene);
        Assert.NotSame(host, game.Runtime.Random);
        game.Host.Tap(UiSystem.ScreenCentre(Widget("ReplayStop")));
        game.Step(2);

        Assert.Null(Replays.Playing);
        Assert.Same(host, Replays.HostRandom);
        Assert.Same(host, DailyBonusController.DailyBonus!.Draws);
    }

    private static RectTransform Widget(string name) => GameObject.Find(name)!.GetComponent<RectTransform>()!;

    /// <summary>
    /// Waits for the widget to be active and not merely present, for up to 600 frames.
    /// </summary>
    private static RectTransform WhenShown(GameFixture game, string name)
    {
        game.Host.StepUntil(() => GameObject.Find(name) is { ActiveInHierarchy: true }, 600);
        return Widget(name);
    }

    /// <summary>Plays <paramref name="runOfSession"/> runs on the autopilot, which lets go of the bird a while into each, and returns the last one's recording.</summary>
    internal static RunRecording Record(int seed, string scene, int runOfSession, bool calm)
    {
        using var game = new GameFixture(scene, seed: seed, options: new GameOptions { Autoplay = true, Calm = calm });
        RunRecording? run = null;
        for (int i = 0; i < runOfSession; i++)
        {
            // The letting-go frame grows with the seed, so the recordings differ in length: seed 3
            // lets go at 700 + 450 = 1150. Earlier runs of the session are played and dropped.
            run = PlayUntilRunEnds(game, letGoAfter: 700 + 150 * seed);
        }
        return run!;
    }

    /// <summary>The autopilot plays until <paramref name="letGoAfter"/> frames into the run, then the bird falls; the autopilot restarts for the next run.</summary>
    internal static RunRecording PlayUntilRunEnds(GameFixture game, int letGoAfter)
    {
        // After a run, its finished recorder can still be in the scene; waiting for one with no
        // result skips it and finds the next run's.
        game.Host.StepUntil(() => RecorderOfScene() is { Finished: null });
        RunRecorder recorder = RecorderOfScene()!;
        // The autopilot may lose the bird before the chosen frame, so a finished run ends the wait
        // too.
        game.Host.StepUntil(() => recorder.Frame >= letGoAfter || recorder.Finished is not null);
        GameObject autopilot = GameObject.Find(nameof(Autopilot))!;
        autopilot.SetActive(false);
        game.Host.StepUntil(() => recorder.Finished is not null);
        autopilot.SetActive(true);
        return recorder.Finished!;
    }

    /// <summary>
    /// Null while the scene has no recorder, which lets the waits above be used before one exists.
    /// </summary>
    private static RunRecorder? RecorderOfScene() => GameObject.Find(nameof(RunRecorder))?.GetComponent<RunRecorder>();

    /// <summary>
    /// Sends the recording through its JSON form and back, so a value lost or rounded there would
    /// show up as a playback that does not match.
    /// </summary>
    private static RunRecording Reread(RunRecording recording) => RunRecordingFile.Parse(RunRecordingFile.ToJson(recording), "test").Recording!;
}

/*
 * Runs the pause menu inside a whole game made by GameFixture: keys and clicks go in through the
 * host, and the tests read back the clock, the bird, the labels, the sound volumes, the settings
 * and the requests made to the window. Press sends a key and steps a frame, and Control finds an
 * entry by its path in the menu's window, so a test opens the menu with Escape before it clicks
 * one. Tests of stored settings run two fixtures one after the other on the same data directory,
 * the second acting as the next start of the program. The longest test records a run with a pause
 * in it and plays it back in a second game with other settings.
 */
using KwixBird.Game.Scenes;
using KwixBird.Game.Tests.Gameplay;
using KwixBird.Platform;

namespace KwixBird.Game.Tests.Interface;

/// <summary>The keyboard's way through the game: Escape's pause menu and its controls, and restarting with a key.</summary>
public sealed class PauseMenuTests
{
    private static PauseMenu Menu(GameFixture game) => game.Object("MenuCanvas").GetComponent<PauseMenu>()!;

    /// <summary>
    /// The path is relative to the menu window's Frame. A path that matches nothing ends in a null
    /// reference here, not in a failed assertion, so renaming a row in the menu breaks these tests
    /// at this line.
    /// </summary>
    private static RectTransform Control(string path) => GameObject.Find($"{PauseMenuBuilder.WindowName}/Frame/{path}")!.GetComponent<RectTransform>()!;

    /// <summary>
    /// The step after the key gives the game a frame to act on it, so callers can assert straight
    /// away.
    /// </summary>
    private static void Press(GameFixture game, KeyCode key)
    {
        game.Host.PressKey(key);
        game.Step();
    }

    [Fact]
    public void Escape_pauses_a_run_holding_the_game_clock_and_the_bird_until_escape_again()
    {
        using var game = new GameFixture();
        // The bird is left free to fall, since the unchanged height checked below would prove
        // nothing for a bird that is held anyway.
        game.StartRun(holdBird: false);
        game.Step(5);
        Press(game, KeyCode.Escape);
        Assert.True(Menu(game).IsOpen);
        // Both values are read once the menu is open, so they can be compared exactly later: not
        // even one frame of play may slip in.
        double clock = game.Runtime.Clock.Time;
        float birdY = game.Bird.Transform.Position.Y;

        // Two seconds, a tap and a Space cover what could move the game on: passing time and both
        // ways to flap.
        game.Seconds(2);
        game.Tap();
        Press(game, KeyCode.Space);

        Assert.Equal(clock, game.Runtime.Clock.Time);
        Assert.Equal(birdY, game.Bird.Transform.Position.Y);
        Assert.False(GameController.GameOver);
        Press(game, KeyCode.Escape);
        Assert.False(Menu(game).IsOpen);
        Assert.Equal(1f, Time.timeScale);
        // Closing the menu sets the time scale back to 1, but the game clock still stands after a
        // whole frame. It moves only with the tap that follows, so the player chooses the moment
        // play goes on.
        game.Step();
        Assert.Equal(clock, game.Runtime.Clock.Time);
        game.Tap();
        Assert.True(game.Runtime.Clock.Time > clock, "the first press after the pause ends the wait");
    }

    [Fact]
    public void The_pause_button_pauses_without_starting_the_run_or_flapping()
    {
        using var game = new GameFixture();
        RectTransform button = game.Object(PauseMenuBuilder.PauseButtonName).GetComponent<RectTransform>()!;
        game.Host.Click(button);
        Assert.True(Menu(game).IsOpen);
        // The click landed on the button alone: had it also counted as a tap on the ready screen,
        // a run would have been counted.
        Assert.Equal(0, RunStats.Runs);
        Press(game, KeyCode.Escape);

        game.StartRun(holdBird: false);
        game.Step(20);
        // A falling bird's upward speed only drops, so a speed no higher than this one after the
        // click means gravity acted and no flap did.
        float vy = game.BirdBody.Velocity.Y;
        game.Host.Click(button);
        Assert.True(Menu(game).IsOpen);
        Assert.True(game.BirdBody.Velocity.Y <= vy, "the press on the button did not flap");
    }

    [Fact]
    public void A_run_paused_midway_to_change_settings_plays_back_to_the_same_score_and_frame_and_leaves_the_watchers_settings_alone()
    {
        // Each volume click is worth a tenth, so from full volume two Music clicks give 0.8 and
        // one Effects click 0.9, as asserted below. The Quit click only leaves a request on the
        // window, so the run can still be played to its end.
        string[] settingsControls = ["Rows/Music/Down", "Rows/Music/Down", "Rows/Effects/Down", "Rows/ReduceFlashing", "Rows/Fullscreen", "Rows/PauseWhenAway", "Rows/Ghosts", "Rows/Quit"];
        RunRecording recorded;
        using (var game = new GameFixture(options: new GameOptions { Autoplay = true }))
        {
            // Waiting until the recorder is past frame 400 puts the pause in the middle of the
            // run, with play recorded on both sides of it.
            game.Host.StepUntil(() => RecorderOfScene() is { Frame: > 400 });
            Press(game, KeyCode.Escape);
            foreach (string control in settingsControls)
            {
                game.Host.Click(Control(control));
            }
            game.Step(90);
            Press(game, KeyCode.Escape);
            game.Step(200);
            // With the autopilot off nothing steers the bird any more, so the run ends by itself
            // and the recorder hands over its finished recording.
            GameObject.Find(nameof(Autopilot))!.SetActive(false);
            RunRecorder recorder = RecorderOfScene()!;
            game.Host.StepUntil(() => recorder.Finished is not null);
            recorded = recorder.Finished!;
            Assert.Equal((0.8f, 0.9f, true), (game.Runtime.Audio.MusicVolume, game.Runtime.Audio.EffectsVolume, CalmMode.Enabled));
            Assert.Equal(1, game.Runtime.Window.TakeFullscreenToggles());
            Assert.False(AwayPause.Enabled(game.Runtime.Settings));
            Assert.Equal(GhostMode.OwnOnly, GhostSetting.Mode(game.Runtime.Settings));
            Assert.True(game.Runtime.Window.QuitRequested);
        }
        // Without the Escape among the recorded inputs, the playback would not go through the
        // pause and its match would say nothing about it.
        Assert.Contains(recorded.Inputs, input => input.Inputs.HasFlag(FrameInputs.Escape));

        // The watching game starts from a different seed and a different music volume, so a match
        // has to come from the recording, and a setting leaking in either direction shows.
        using var playback = new GameFixture(scene: null, seed: 99);
        playback.Runtime.Settings.SetInt(SoundVolumes.MusicKey, 3);
        SoundVolumes.Load(playback.Runtime);
        // The whole file is kept as text, so the comparison after the playback catches a change to
        // any stored setting, not just to those clicked in the recording.
        string settingsBefore = File.ReadAllText(playback.Runtime.Settings.FilePath!);
        // The recording goes through its JSON form first, so the match also shows that writing and
        // parsing it lose nothing the playback needs.
        ReplayOutcome outcome = ReplayCheck.Run(playback.Host, RunRecordingFile.Parse(RunRecordingFile.ToJson(recorded), "test").Recording!);

        Assert.True(outcome.Matches, outcome.ToString());
        Assert.Equal((recorded.Score, recorded.EndFrame), (outcome.Score, outcome.Frames));
        Assert.Equal(settingsBefore, File.ReadAllText(playback.Runtime.Settings.FilePath!));
        // The stored 3 reads as 0.3. Had the recorded clicks worked on the watcher's settings,
        // music would have dropped to 0.1 and effects to 0.9, and reduced flashing would be on.
        Assert.Equal((0.3f, 1f, false), (playback.Runtime.Audio.MusicVolume, playback.Runtime.Audio.EffectsVolume, CalmMode.Enabled));
        Assert.Equal(0, playback.Runtime.Window.TakeFullscreenToggles());
        Assert.False(playback.Runtime.Window.QuitRequested);
    }

    /// <summary>
    /// Gives null while the scene has no recorder, so it can be polled from the first frame on.
    /// </summary>
    private static RunRecorder? RecorderOfScene() => GameObject.Find(nameof(RunRecorder))?.GetComponent<RunRecorder>();

    [Fact]
    public void Resume_and_the_close_control_end_the_pause_too()
    {
        using var game = new GameFixture();
        game.StartRun();
        foreach (string close in new[] { "Rows/Resume", "Close" })
        {
            Press(game, KeyCode.Escape);
            Assert.Equal(0f, Time.timeScale);
            game.Host.Click(Control(close));
            Assert.False(Menu(game).IsOpen);
            Assert.Equal(1f, Time.timeScale);
            // The tap ends the wait that follows a pause, so the second way of closing is also
            // tried on a run in motion.
            game.Tap();
        }
    }

    [Fact]
    public void A_scene_load_while_paused_gives_the_next_scene_a_running_clock()
    {
        using var game = new GameFixture();
        Press(game, KeyCode.Escape);
        Assert.Equal(0f, Time.timeScale);
        // The time scale is static and outlives the scene whose menu set it to 0. Unless it is put
        // back, the next scene would start frozen with no menu to close.
        SceneManager.LoadScene(GameApp.FirstScene);
        game.Step(2);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Menu(game).IsOpen);
    }

    [Fact]
    public void The_volumes_step_by_tenths_within_their_range_are_stored_and_come_back_in_the_next_program()
    {
        string dataDir = Directory.CreateTempSubdirectory("kwixbird-test-").FullName;
        using (var game = new GameFixture(dataDir: dataDir))
        {
            Press(game, KeyCode.Escape);
            game.Host.Click(Control("Rows/Music/Down"));
            game.Host.Click(Control("Rows/Music/Down"));
            // Effects are already at full volume, so this click must change nothing: the value
            // stays 1 and does not become 1.1.
            game.Host.Click(Control("Rows/Effects/Up"));
            Assert.Equal("MUSIC 80%", GameObject.Find($"{PauseMenuBuilder.WindowName}/Frame/Rows/Music/Value")!.GetComponent<Text>()!.Value);
            Assert.Equal((0.8f, 1f), (game.Runtime.Audio.MusicVolume, game.Runtime.Audio.EffectsVolume));
            // Twelve steps of a tenth down from 1 would end at -0.2, so the 0 below shows that the
            // range has a floor.
            for (int i = 0; i < 12; i++)
            {
                game.Host.Click(Control("Rows/Effects/Down"));
            }
            Assert.Equal(0f, game.Runtime.Audio.EffectsVolume);
        }
        using (var next = new GameFixture(dataDir: dataDir))
        {
            Assert.Equal((0.8f, 0f), (next.Runtime.Audio.MusicVolume, next.Runtime.Audio.EffectsVolume));
        }
        Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void Music_and_effects_follow_their_own_volume()
    {
        using var game = new GameFixture();
        game.Step();
        AudioSource music = game.Object("GameController").GetComponent<AudioSource>()!;
        AudioSource flap = game.Bird.GameObject.GetComponent<AudioSource>()!;
        Assert.Equal((AudioBus.Music, AudioBus.Effects), (music.Bus, flap.Bus));
        Assert.Equal(AudioBus.Music, AudioUtility.Instance!.GameObject.GetComponent<AudioSource>()!.Bus);

        // Returns the highest absolute sample. The result of the first read is dropped, so the
        // peak comes from the read made after another 0.05 seconds of play. The count returned is
        // in frames of two samples each, hence the slice of frames * 2.
        float Loudest()
        {
            var output = new float[4096];
            game.Runtime.Audio.ReadOutput(output);
            game.Seconds(0.05);
            int frames = game.Runtime.Audio.ReadOutput(output);
            return output.AsSpan(0, frames * 2).ToArray().Max(MathF.Abs);
        }
        Assert.True(Loudest() > 0.01f, "the ready screen's music plays");
        // Sound was measured just before, so the silence that follows comes from the music volume
        // and not from a source that never played.
        game.Runtime.Audio.MusicVolume = 0f;
        Assert.Equal(0f, Loudest());
    }

    [Fact]
    public void Reduce_flashing_fullscreen_and_quit_are_in_the_menu_before_the_first_run()
    {
        using var game = new GameFixture();
        Press(game, KeyCode.Escape);
        Text calm = GameObject.Find($"{PauseMenuBuilder.WindowName}/Frame/Rows/ReduceFlashing/Label")!.GetComponent<Text>()!;
        Assert.Equal("REDUCE FLASHING: OFF", calm.Value);

        game.Host.Click(Control("Rows/ReduceFlashing"));
        game.Host.Click(Control("Rows/Fullscreen"));
        // Checked before the Quit click, so the request seen at the end can only come from that
        // entry.
        Assert.False(game.Runtime.Window.QuitRequested);
        game.Host.Click(Control("Rows/Quit"));

        Assert.Equal("REDUCE FLASHING: ON", calm.Value);
        Assert.True(CalmMode.Enabled);
        Assert.True(game.Runtime.Settings.GetBool(CalmMode.SettingKey));
        Assert.Equal(1, game.Runtime.Window.TakeFullscreenToggles());
        Assert.True(game.Runtime.Window.QuitRequested);
        Assert.Equal(0, RunStats.Runs);
    }

    [Fact]
    public void The_game_over_panels_reduce_flashing_follows_a_change_in_the_pause_menu_and_fullscreen_says_whether_it_is_on()
    {
        using var game = new GameFixture();
        game.StartRun();
        RunTests.KillOnGround(game);
        game.Seconds(2);
        Text panelCalm = game.Object("GameOverPanel/CalmToggle/CalmLabel").GetComponent<Text>()!;
        Assert.Equal("REDUCE FLASHING: OFF", panelCalm.Value);

        Press(game, KeyCode.Escape);
        Text fullscreen = GameObject.Find($"{PauseMenuBuilder.WindowName}/Frame/Rows/Fullscreen/Label")!.GetComponent<Text>()!;
        Assert.Equal(FullscreenLabel.Off, fullscreen.Value);
        game.Host.Click(Control("Rows/ReduceFlashing"));
        // Set on the window itself and not through the menu's entry, so the label has to follow
        // the window's real state and not count its own clicks.
        game.Runtime.Window.IsFullscreen = true;
        game.Step();

        Assert.Equal("REDUCE FLASHING: ON", panelCalm.Value);
        Assert.Equal(FullscreenLabel.On, fullscreen.Value);
    }

    [Fact]
    public void Pause_when_away_says_its_state_is_stored_at_once_and_comes_back_in_the_next_program()
    {
        string dataDir = Directory.CreateTempSubdirectory("kwixbird-test-").FullName;
        using (var game = new GameFixture(dataDir: dataDir))
        {
            Press(game, KeyCode.Escape);
            Text label = GameObject.Find($"{PauseMenuBuilder.WindowName}/Frame/Rows/PauseWhenAway/Label")!.GetComponent<Text>()!;
            Assert.Equal(("PAUSE WHEN AWAY: ON", true), (label.Value, AwayPause.Enabled(game.Runtime.Settings)));

            game.Host.Click(Control("Rows/PauseWhenAway"));

            Assert.Equal(("PAUSE WHEN AWAY: OFF", false), (label.Value, AwayPause.Enabled(game.Runtime.Settings)));
            // The file is read while the game is still running, which proves the click itself
            // wrote it and not the shutdown.
            Assert.Matches("\"PauseWhenUnfocused\":\\s*0", File.ReadAllText(game.Runtime.Settings.FilePath!));
            Assert.True(Menu(game).IsOpen, "the entry leaves the menu open");
        }
        using (var next = new GameFixture(dataDir: dataDir))
        {
            Assert.False(AwayPause.Enabled(next.Runtime.Settings));
            Press(next, KeyCode.Escape);
            Text label = GameObject.Find($"{PauseMenuBuilder.WindowName}/Frame/Rows/PauseWhenAway/Label")!.GetComponent<Text>()!;
            Assert.Equal("PAUSE WHEN AWAY: OFF", label.Value);
            next.Host.Click(Control("Rows/PauseWhenAway"));
            Assert.Equal(("PAUSE WHEN AWAY: ON", true), (label.Value, AwayPause.Enabled(next.Runtime.Settings)));
        }
        Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void The_ghosts_entry_steps_through_on_my_best_only_and_off_stored_at_once_for_the_next_program()
    {
        string dataDir = Directory.CreateTempSubdirectory("kwixbird-test-").FullName;
        using (var game = new GameFixture(dataDir: dataDir))
        {
            Press(game, KeyCode.Escape);
            Text label = GameObject.Find($"{PauseMenuBuilder.WindowName}/Frame/Rows/Ghosts/Label")!.GetComponent<Text>()!;
            Assert.Equal(GhostSetting.OnText, label.Value);
            // Four clicks take the three modes once round and one further: on, my best only, off,
            // on, my best only. Ending away from the starting mode matters, as the next program
            // could otherwise pass by showing the default.
            foreach ((string text, GhostMode mode) in new[] { (GhostSetting.OwnOnlyText, GhostMode.OwnOnly), (GhostSetting.OffText, GhostMode.Off), (GhostSetting.OnText, GhostMode.On), (GhostSetting.OwnOnlyText, GhostMode.OwnOnly) })
            {
                game.Host.Click(Control("Rows/Ghosts"));
                Assert.Equal((text, mode), (label.Value, GhostSetting.Mode(game.Runtime.Settings)));
            }
            Assert.True(Menu(game).IsOpen, "the entry leaves the menu open");
        }
        using (var next = new GameFixture(dataDir: dataDir))
        {
            Press(next, KeyCode.Escape);
            Assert.Equal(GhostSetting.OwnOnlyText, GameObject.Find($"{PauseMenuBuilder.WindowName}/Frame/Rows/Ghosts/Label")!.GetComponent<Text>()!.Value);
        }
        Directory.Delete(dataDir, recursive: true);
    }

    [Theory]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.Return)]
    public void Once_the_restart_button_shows_space_and_enter_press_it(KeyCode key)
    {
        using var game = new GameFixture();
        game.StartRun();
        RunTests.KillOnGround(game);
        // The button comes up between 1 and 1.6 seconds after the death: a key at 1 second must do
        // nothing, and the same key 0.6 seconds later restarts.
        game.Seconds(1);
        Press(game, key);
        Assert.True(GameController.GameOver, "no restart before the button shows");

        game.Seconds(0.6);
        Press(game, key);
        game.Step();

        Assert.NotNull(GameObject.Find(ObjectNames.ReadyScreen));
        Assert.False(GameController.GameOver);
    }

    [Fact]
    public void Keys_do_not_restart_under_the_pause_menu()
    {
        using var game = new GameFixture();
        game.StartRun();
        RunTests.KillOnGround(game);
        // By this time the test above restarts with the same key, so here only the open menu can
        // be what holds Return back.
        game.Seconds(1.6);
        Press(game, KeyCode.Escape);
        Press(game, KeyCode.Return);
        game.Step();
        Assert.True(GameController.GameOver);
        Assert.True(Menu(game).IsOpen);
    }
}

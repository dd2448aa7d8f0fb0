/*
 * Plays single runs on a headless game and checks their rules: the start, the flap, tilt, pipes,
 * scoring, death, the best score and the restart. Most tests build a fixture, start the run with
 * the bird held still, set static game state such as the score or power-up directly, and then step
 * frames until the rule shows. Delays are checked by counting frames of 1/60 s, so a test that
 * steps one frame more or less tests something else. KillOnGround and PassPipe stage the two
 * events that many tests need, a death and a scored pipe; both are internal so that other test
 * classes can use them too.
 */
using System.Numerics;
using KwixBird.Game.Scenes;
using KwixBird.Platform;

namespace KwixBird.Game.Tests.Gameplay;

public class RunTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void First_tap_starts_the_run_and_flaps_in_the_same_frame_and_the_ready_screen_goes()
    {
        using var game = new GameFixture();
        Assert.NotNull(GameObject.Find("ReadyScreen"));
        Assert.False(game.Bird.GameObject.GetComponent<Rigidbody2D>()!.Velocity.Y > 0f);
        float before = game.Bird.Transform.Position.Y;

        game.Tap();

        Assert.Null(GameObject.Find("ReadyScreen"));
        Assert.Equal(game.FlapSpeedAfterItsFrame, game.BirdBody.Velocity.Y, 5);
        Assert.True(game.Bird.Transform.Position.Y > before, "the frame that takes the tap shows the bird risen");
        // 26 degrees is the same tilt that Tilt_follows_the_vertical_speed expects for an upward
        // speed of 1.
        Assert.Equal(26f, game.Bird.Transform.LocalEulerAngles.Z);
        Assert.Equal("Fly", game.Bird.GameObject.GetComponent<Animator>()!.CurrentState);
        Assert.Equal(1, RunStats.Runs);

        // A tap during the run flaps but must not count as another run.
        game.Step();
        game.Tap();
        Assert.Equal(1, RunStats.Runs);
    }

    [Fact]
    public void Space_starts_the_run_too()
    {
        using var game = new GameFixture();
        game.Host.PressSpace();
        game.Step();
        Assert.Null(GameObject.Find("ReadyScreen"));
        Assert.Equal(game.FlapSpeedAfterItsFrame, game.BirdBody.Velocity.Y, 5);
    }

    [Fact]
    public void The_bird_cannot_fly_out_of_the_top_of_the_view_and_falls_again_when_taps_stop()
    {
        using var game = new GameFixture();
        game.QuietPipes();
        game.StartRun(holdBird: false);
        float highest = float.MinValue;
        // Forty presses, one in every five frames, push the bird up far faster than it can fall.
        // Releasing after each frame lets the next press count as a new one.
        for (int frame = 0; frame < 200; frame++)
        {
            if (frame % 5 == 0)
            {
                game.Host.PressPointer();
            }
            game.Step();
            game.Host.ReleasePointer();
            highest = MathF.Max(highest, game.Bird.Transform.Position.Y);
        }
        // The highest point must equal the ceiling, which shows both that the bird got there and
        // that it went no further.
        Assert.Equal(Tuning.Ceiling, highest, 4);
        Assert.True(Tuning.Ceiling + 0.09f < Tuning.CameraSize, "the bird's picture stays inside the view");

        game.Seconds(0.5);
        Assert.True(game.Bird.Transform.Position.Y < Tuning.Ceiling - 0.1f);
    }

    [Fact]
    public void The_first_pipe_comes_one_respawn_interval_after_the_start()
    {
        using var game = new GameFixture();
        game.StartRun();
        // The tap takes one frame and the interval runs from there: after 59 more frames there is
        // no pipe, and the 60th brings it, one second in. The bird is held so that it does not die
        // while waiting.
        game.Step(59);
        Assert.Empty(game.Active("PipezOLD"));
        game.Step();
        GameObject pipe = Assert.Single(game.Active("PipezOLD"));
        Assert.InRange(pipe.Transform.Position.Y, -Tuning.PipeSpread, Tuning.PipeSpread);
    }

    [Fact]
    public void Ground_death_ends_the_run_then_panel_after_half_a_second_and_restart_after_one_and_a_half()
    {
        using var game = new GameFixture();
        game.StartRun(holdBird: false);
        game.Host.StepUntil(() => GameController.GameOver, 200);

        Assert.False(game.Bird.Enabled);
        Assert.Equal(0.1f, game.BirdBody.GravityScale);
        Assert.Equal("Dead", game.Bird.GameObject.GetComponent<Animator>()!.CurrentState);
        Assert.True(game.Object("Sniper").ActiveInHierarchy);
        Assert.Single(game.Active(PoolNames.Hitmark));
        Assert.Equal(1, RunStats.Deaths);
        // Both objects are still inactive here, so they are taken from the full object list;
        // Object would throw for them.
        GameObject gameOver = game.All("GameOverUI").Single();
        GameObject restart = game.All("RestartButton2").Single();

        // After 29 frames the panel is still hidden and the 30th shows it, half a second after the
        // death.
        game.Step(29);
        Assert.False(gameOver.ActiveInHierarchy);
        game.Step();
        Assert.True(gameOver.ActiveInHierarchy);
        Assert.True(game.All("GameOverPanel").Single().ActiveInHierarchy);

        // The count goes on from the panel: 30 + 59 = 89 frames without the button, and the 90th,
        // at 1.5 s, shows it.
        game.Step(59);
        Assert.False(restart.ActiveInHierarchy);
        game.Step();
        Assert.True(restart.ActiveInHierarchy);
    }

    /// <summary>
    /// A null in the first column means that no settings file exists, and in the last that no
    /// record was saved. A first run of 0 points therefore leaves nothing stored, since 0 does not
    /// beat the default best of 0.
    /// </summary>
    public static TheoryData<int?, int, int, int?> RecordCases => new()
    {
        // stored best, final score -> best afterwards, stored afterwards
        { null, 0, 0, null },
        { null, 1, 1, 1 },
        { 5, 5, 5, 5 },
        { 5, 4, 5, 5 },
        { 5, 7, 7, 7 },
    };

    /// <summary>
    /// Equalling the best is not enough, while a single point beats a best of 0.
    /// </summary>
    [Theory]
    [InlineData(5, 6, true)]
    [InlineData(5, 5, false)]
    [InlineData(0, 1, true)]
    public void A_run_that_beats_the_best_is_celebrated_on_the_game_over_panel_with_an_airhorn(int best, int score, bool celebrated)
    {
        string dir = Directory.CreateTempSubdirectory("kwixbird-test-").FullName;
        // The best has to be on disk before the fixture is built, so that the game starts with it.
        File.WriteAllText(Path.Combine(dir, "settings.json"), $"{{\"Record\": {best}}}");
        using var game = new GameFixture(dataDir: dir);
        game.StartRun();
        GameController.Scores = score;
        KillOnGround(game);
        // 0.6 s is 36 frames, just past the 30 after which the panel appears.
        game.Seconds(0.6);

        Text caption = game.Object("GameOverPanel/BestCaption").GetComponent<Text>()!;
        Assert.Equal(celebrated ? NewBest.Beaten : NewBest.Plain, caption.Value);
        // The sound comes from a pooled audio player. One without a clip gives null here and
        // counts as no airhorn.
        bool airhorn = game.Active(PoolNames.AudioPlayer).Any(p => p.GetComponent<AudioSource>()!.Clip?.Name == "airhorn");
        Assert.Equal(celebrated, airhorn);

        // The second run ends with 0 points, so the plain caption must return: the celebration may
        // not carry over a scene load.
        game.Host.LoadScene(GameApp.FirstScene);
        game.StartRun();
        KillOnGround(game);
        game.Seconds(0.6);
        Assert.Equal(NewBest.Plain, game.Object("GameOverPanel/BestCaption").GetComponent<Text>()!.Value);
    }

    [Theory]
    [MemberData(nameof(RecordCases))]
    public void A_new_best_is_stored_only_when_strictly_greater(int? stored, int score, int best, int? storedAfter)
    {
        string dir = Directory.CreateTempSubdirectory("kwixbird-test-").FullName;
        if (stored is { } s)
        {
            File.WriteAllText(Path.Combine(dir, "settings.json"), $"{{\"Record\": {s}}}");
        }
        using var game = new GameFixture(dataDir: dir);
        game.StartRun();
        GameController.Scores = score;
        KillOnGround(game);

        Assert.Equal(best, GameController.Record);
        Assert.Equal(best.ToString(System.Globalization.CultureInfo.InvariantCulture), game.All("BestScore").Single().GetComponent<Text>()!.Value);
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), game.All("EndScore").Single().GetComponent<Text>()!.Value);
        // Asking for the key first tells a best that was never saved, null, from a saved 0, which
        // reading the number alone could not do.
        Assert.Equal(storedAfter, game.Runtime.Settings.HasKey("Record") ? game.Runtime.Settings.GetInt("Record") : null);
    }

    [Fact]
    public void Game_over_subscribers_see_the_old_best_and_running_spawners()
    {
        using var game = new GameFixture();
        game.StartRun();
        GameController.Scores = 3;
        (int Record, bool GameOver, bool Spawning)? seen = null;
        // The handler notes the state at the moment of the event: the score is 3 but the record
        // still 0, and pipes are still scheduled. Subscribers may rely on this to compare with the
        // old best. If the event never came, seen would stay null and the comparison would fail.
        GameController.OnGameOver += () => seen = (GameController.Record, GameController.GameOver, PipeGenerator.Instance!.IsInvoking("GeneratePipe"));
        KillOnGround(game);
        Assert.Equal((0, true, true), seen);
        Assert.False(PipeGenerator.Instance!.IsInvoking("GeneratePipe"));
        Assert.False(PowerUpGenerator.Instance!.IsInvoking("GeneratePowerUp"));
    }

    /// <summary>
    /// The tilt does not simply grow in proportion: a speed of 1 gives 26 degrees, not ten times
    /// the 10 of speed 0.1, and -5 gives -90, not five times the -40 of speed -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 10f)]
    [InlineData(1f, 26f)]
    [InlineData(-1f, -40f)]
    [InlineData(-5f, -90f)]
    public void Tilt_follows_the_vertical_speed(float vy, float degrees)
    {
        using var game = new GameFixture();
        game.BirdBody.Velocity = new Vector2(0f, vy);
        game.Step();
        Assert.Equal(degrees, game.Bird.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void A_slight_fall_keeps_the_previous_tilt()
    {
        using var game = new GameFixture();
        game.BirdBody.Velocity = new Vector2(0f, 0.1f);
        game.Step();
        // A fall this slow sets no new tilt: the 10 degrees from the rise at 0.1 stay, instead of
        // dropping to 0 or below.
        game.BirdBody.Velocity = new Vector2(0f, -0.03f);
        game.Step();
        Assert.Equal(10f, game.Bird.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void A_flap_in_play_shows_in_the_frame_that_takes_the_press()
    {
        using var game = new GameFixture();
        game.QuietPipes();
        game.StartRun(holdBird: false);
        // Half a second without a press turns the first flap into a fall, so the rise checked
        // below can only come from the new flap.
        game.Seconds(0.5);
        Assert.True(game.BirdBody.Velocity.Y < 0f, "the bird falls before the press");
        float before = game.Bird.Transform.Position.Y;

        game.Tap();

        Assert.True(game.Bird.Transform.Position.Y > before, "the frame that takes the press shows the bird risen");
    }

    [Fact]
    public void A_flap_replaces_the_velocity()
    {
        using var game = new GameFixture();
        game.StartRun(holdBird: false);
        // Both components start away from the flap's result. Ending at exactly 0 sideways and the
        // usual flap speed upwards shows that the flap sets the whole velocity and adds nothing to
        // the old one.
        game.BirdBody.Velocity = new Vector2(0.3f, -4f);
        game.Tap();
        Assert.Equal(new Vector2(0f, game.FlapSpeedAfterItsFrame), game.BirdBody.Velocity);
    }

    /// <summary>
    /// Only the first case kills: no power-up and the grace over. With no power-up but
    /// IsPowerUpDone still false the bird survives, and each listed power-up protects it even
    /// though the flag is true.
    /// </summary>
    public static TheoryData<CurrentPowerUp, bool, bool> PipeContactCases => new()
    {
        { CurrentPowerUp.None, true, true },
        { CurrentPowerUp.None, false, false },
        { CurrentPowerUp.Zunk, true, false },
        { CurrentPowerUp.Sanic, true, false },
        { CurrentPowerUp.Illuminati, true, false },
    };

    [Theory]
    [MemberData(nameof(PipeContactCases))]
    public void A_pipe_kills_only_without_power_up_and_outside_the_grace(CurrentPowerUp current, bool powerUpDone, bool dies)
    {
        using var game = new GameFixture();
        game.StartRun();
        PowerUp.CurrentPowerup = current;
        GameController.IsPowerUpDone = powerUpDone;
        // PassPipe lines the gap up with the bird; this offset of 0.9 puts a solid part of the
        // pair on it instead.
        game.Spawn("PipezOLD", Tuning.BirdX, Tuning.BirdStartY - 0.9f);
        game.Step(2);
        Assert.Equal(dies, GameController.GameOver);

        // The ground kills in each of these cases, also under a power-up or during the grace.
        KillOnGround(game);
        Assert.True(GameController.GameOver);
    }

    [Fact]
    public void Touching_the_ground_after_dying_on_a_pipe_does_nothing_more()
    {
        using var game = new GameFixture();
        game.StartRun();
        game.Spawn("PipezOLD", Tuning.BirdX, Tuning.BirdStartY - 0.9f);
        game.Step(2);
        Assert.True(GameController.GameOver);
        // The Sniper object appears on a ground death, as Ground_death_ends_the_run checks, so its
        // absence marks this as a pipe death. It must still be absent once the dead bird is moved
        // onto the ground, and the death may be counted only once.
        Assert.Empty(game.Active("Sniper"));
        game.Bird.Transform.Position = new Vector3(Tuning.BirdX, -1.2f, 0f);
        game.Step(2);
        Assert.Empty(game.Active("Sniper"));
        Assert.Equal(1, RunStats.Deaths);
    }

    /// <summary>
    /// Of the power-ups listed here only Zunk changes the worth of a pipe, from 1 to 2; Illuminati
    /// draws a random worth and has its own test.
    /// </summary>
    [Theory]
    [InlineData(CurrentPowerUp.None, 1)]
    [InlineData(CurrentPowerUp.Zunk, 2)]
    [InlineData(CurrentPowerUp.Mtn, 1)]
    [InlineData(CurrentPowerUp.Sanic, 1)]
    [InlineData(CurrentPowerUp.Doritos, 1)]
    public void A_passed_pipe_is_worth_what_the_power_up_says(CurrentPowerUp current, int points)
    {
        using var game = new GameFixture();
        game.StartRun();
        PowerUp.CurrentPowerup = current;
        PassPipe(game);
        Assert.Equal(points, (int)GameController.Scores);
        Assert.Equal(points.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Object("HUD").GetComponent<Text>()!.Value);
        Assert.False(GameController.GameOver);
    }

    [Fact]
    public void During_illuminati_a_pipe_is_worth_two_to_six()
    {
        using var game = new GameFixture();
        game.StartRun();
        var seen = new HashSet<int>();
        // The fixture's random source is seeded, so the 60 draws repeat from run to run. The final
        // comparison needs each of 2 to 6 to turn up and no other value.
        for (int i = 0; i < 60; i++)
        {
            // Set again before each pass, so that the pipe is scored under Illuminati whatever the
            // game did to the power-up in the frames before.
            PowerUp.CurrentPowerup = CurrentPowerUp.Illuminati;
            int before = GameController.Scores;
            PassPipe(game);
            seen.Add(GameController.Scores - before);
        }
        Assert.Equal([2, 3, 4, 5, 6], seen.Order());
    }

    [Fact]
    public void Restart_reloads_the_scene_with_a_fresh_score_and_the_stored_best()
    {
        using var game = new GameFixture();
        game.StartRun();
        GameController.Scores = 4;
        KillOnGround(game);
        // 1.6 s is 96 frames, past the 90 after which the restart button can be clicked.
        game.Seconds(1.6);
        game.Host.Click(game.Object("RestartButton2").GetComponent<RectTransform>()!);
        game.Step();

        Assert.NotNull(GameObject.Find("ReadyScreen"));
        Assert.Equal(0, (int)GameController.Scores);
        Assert.False(GameController.GameOver);
        Assert.Equal(4, GameController.Record);
        Assert.Equal(GameApp.FirstScene, SceneManager.ActiveSceneName);
    }

    [Fact]
    public void A_reload_during_the_grace_after_a_power_up_leaves_pipes_deadly_in_the_next_run()
    {
        using var game = new GameFixture();
        game.StartRun();
        // The flag is static and outlives the scene's objects. If a reload left it false, pipes
        // would not kill in the next run, as the grace case of PipeContactCases shows.
        GameController.IsPowerUpDone = false;
        game.Runtime.LoadScene(GameApp.FirstScene);
        game.Step(2);
        Assert.True(GameController.IsPowerUpDone);
    }

    /// <summary>
    /// Each threshold is tested from both sides: the medal changes at 69, 360, 420, 666 and 1337
    /// points, and the score one below still gets the lower one.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(68, 0)]
    [InlineData(69, 1)]
    [InlineData(359, 1)]
    [InlineData(360, 2)]
    [InlineData(419, 2)]
    [InlineData(420, 3)]
    [InlineData(665, 3)]
    [InlineData(666, 4)]
    [InlineData(1336, 4)]
    [InlineData(1337, 5)]
    public void The_medal_follows_the_final_score(int score, int medal)
    {
        Assert.Equal(medal, MedalController.MedalIndex(score));
    }

    [Fact]
    public void The_game_over_panel_shows_the_medal_and_the_digits_of_the_score()
    {
        using var game = new GameFixture();
        game.StartRun();
        // 1234 lies between 666 and 1336, which makes it medal 4, and its four digits all differ,
        // so a lost or swapped digit would show.
        GameController.Scores = 1234;
        KillOnGround(game);
        Assert.Equal("medal_4", game.All("Medal").Single().GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("1234", game.All("EndScore").Single().GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// The first four settings hold a word for the number, a negative number, cut-off JSON and no
    /// JSON; each must read as 0 without a logged error. The last is valid and shows that a good
    /// value still gets through.
    /// </summary>
    [Theory]
    [InlineData("{\"Record\": \"lots\"}", 0)]
    [InlineData("{\"Record\": -12}", 0)]
    [InlineData("{\"Record\": 12", 0)]
    [InlineData("not json at all", 0)]
    [InlineData("{\"Record\": 12}", 12)]
    public void A_bad_stored_best_reads_as_absent_and_the_game_starts(string settings, int record)
    {
        string dir = Directory.CreateTempSubdirectory("kwixbird-test-").FullName;
        File.WriteAllText(Path.Combine(dir, "settings.json"), settings);
        using var game = new GameFixture(dataDir: dir);
        game.Step();
        Assert.Equal(record, GameController.Record);
        game.StartRun();
        Assert.Empty(game.Runtime.Errors);
    }

    [Theory]
    [InlineData("scene_UNIVERSAL", false)]
    [InlineData("scene_UNIVERSAL_C", true)]
    [InlineData("another", true)]
    [InlineData(null, true)]
    public void Only_the_ordinary_scene_is_not_the_copyright_scene(string? scene, bool copyright)
    {
        using var game = new GameFixture(scene: null);
        // This scene holds one empty object and no game controller, so the static check has to
        // work without one, as it must in the null case, where no scene is loaded.
        game.Runtime.RegisterScene("another", () => new GameObject("Empty"));
        if (scene is not null)
        {
            game.Host.LoadScene(scene);
        }
        Assert.Equal(copyright, GameController.IsCopyrightScene());
    }

    [Fact]
    public void The_background_music_is_paused_during_a_power_up_and_after_the_run()
    {
        using var game = new GameFixture();
        AudioSource music = game.Controller.GameObject.GetComponent<AudioSource>()!;
        game.StartRun();
        Assert.True(music.IsPlaying);
        PowerUp.CurrentPowerup = CurrentPowerUp.Zunk;
        game.Step();
        Assert.False(music.IsPlaying);
        PowerUp.CurrentPowerup = CurrentPowerUp.None;
        // Started again by hand, because the power-up has already paused the music and the last
        // check would otherwise pass without the death doing anything.
        music.Play();
        KillOnGround(game);
        game.Step();
        Assert.False(music.IsPlaying);
    }

    /// <summary>
    /// Puts the bird 0.1 below the ground's top so that the two overlap, which also works for a
    /// held bird because contacts still happen. It checks the death itself, so callers can go
    /// straight on to what follows it.
    /// </summary>
    internal static void KillOnGround(GameFixture game)
    {
        game.Bird.Transform.Position = new Vector3(Tuning.BirdX, Tuning.GroundTop - 0.1f, 0f);
        game.Step(2);
        Assert.True(GameController.GameOver);
    }

    /// <summary>Puts a pipe pair around the held bird so its score zone covers it, for one contact.</summary>
    internal static void PassPipe(GameFixture game)
    {
        // Shifts the pair left by half a pipe's width and sets its height so that the centre of
        // the gap lies at the bird's starting height. The bird must therefore still be held near
        // where the run began.
        GameObject pipe = game.Spawn("PipezOLD", Tuning.BirdX - Tuning.PipeWidth / 2f, Tuning.BirdStartY - Tuning.GapCentre);
        Pipe mover = pipe.GetComponent<Pipe>()!;
        // Pipe is switched off for the contact frame so that the pair stays put, and on again
        // afterwards because the object goes back to the pool and a later spawn may reuse it.
        mover.Enabled = false;
        game.Step();
        mover.Enabled = true;
        pipe.SetActive(false);
        // A frame without the pair ends the contact, so the next pass counts as a new one.
        game.Step();
    }
}

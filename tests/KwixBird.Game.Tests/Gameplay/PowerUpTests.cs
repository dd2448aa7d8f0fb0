/*
 * Checks what a pickup does to a run: the power-up it sets, the overlays and text it shows, how
 * long its phase lasts, and how pipes and spawners behave during and after it. The usual path is
 * to build a GameFixture, start a run with the bird held in place, and make a real contact through
 * Collect; some tests write PowerUp.CurrentPowerup directly, which sets the kind without starting
 * a phase. Time advances in simulated frames, 60 to the second, so durations are tested to the
 * exact frame. Results are read from statics such as GameController.GameOver, so the fixture has
 * to exist before they are touched.
 */
using KwixBird.Game.Scenes;
using KwixBird.Platform;

namespace KwixBird.Game.Tests.Gameplay;

public class PowerUpTests
{
    /// <summary>Puts a pickup on the held bird and runs the frame of the contact.</summary>
    internal static GameObject Collect(GameFixture game, string template)
    {
        // The pickup is placed on the bird's start position, so a contact happens only if the bird
        // is still there. The single step is part of the phase arithmetic in the callers: their
        // frame counts begin after it.
        GameObject pickup = game.Spawn(template, Tuning.BirdX, Tuning.BirdStartY);
        game.Step();
        return pickup;
    }

    /// <summary>
    /// The third column is only a key, turned into the real list by the switch in the test below.
    /// Sanic and Doritos share the PickMtn texts and the camera shake with Mtn, and differ from it
    /// in the overlays.
    /// </summary>
    public static TheoryData<string, CurrentPowerUp, string, bool> Kinds => new()
    {
        // template, power-up, text list, camera shake
        { "PowerUP", CurrentPowerUp.Zunk, "PickWeed", false },
        { "PowerUPmtn_C", CurrentPowerUp.Mtn, "PickMtn", true },
        { "PowerUPsanic", CurrentPowerUp.Sanic, "PickMtn", true },
        { "PowerUPilluminati", CurrentPowerUp.Illuminati, "PickIlluminati", false },
        { "PowerUPdoritos", CurrentPowerUp.Doritos, "PickMtn", true },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_pickup_sets_its_power_up_shouts_its_text_and_starts_the_phase(string template, CurrentPowerUp kind, string list, bool shakes)
    {
        using var game = new GameFixture(scene: "scene_UNIVERSAL_C");
        game.QuietPipes();
        game.StartRun();
        GameObject pickup = Collect(game, template);

        Assert.Equal(kind, PowerUp.CurrentPowerup);
        Assert.False(pickup.ActiveSelf);
        // The last arm takes any other name, so a row that uses a new list needs an arm of its own
        // here.
        List<string> texts = list switch
        {
            "PickWeed" => KwixText.Instance!.PickWeed,
            "PickMtn" => KwixText.Instance!.PickMtn,
            _ => KwixText.Instance!.PickIlluminati,
        };
        // Single fails both when no text is showing and when two are, and returns the one active
        // slot for the check of its words.
        GameObject slot = Assert.Single(KwixText.Instance!.Texts, t => t.ActiveSelf);
        Assert.Contains(slot.GetComponent<Text>()!.Value, texts);
        Assert.Equal(shakes, game.All("CameraShake").Single().GetComponent<_CameraShake>()!.IsShaking);
        Assert.True(game.Object("Items").ActiveSelf);
        Assert.True(game.Object("Zonko").ActiveSelf);
        // Each overlay is compared with the kind rather than just expected on, so a row also fails
        // when it shows an overlay of another kind. All is used because it finds inactive objects
        // too.
        Assert.Equal(kind is CurrentPowerUp.Mtn or CurrentPowerUp.Doritos, game.All("Airhorn").Single().ActiveSelf);
        Assert.Equal(kind == CurrentPowerUp.Mtn, game.All("Wow").Single().ActiveSelf);
        Assert.Equal(kind == CurrentPowerUp.Mtn, game.All("Flare").Single().ActiveSelf);
        Assert.Equal(kind == CurrentPowerUp.Doritos, game.All("Doritos").Single().ActiveSelf);
        Assert.Equal(kind == CurrentPowerUp.Doritos, game.All("Fucker").Single().ActiveSelf);
        Assert.All(game.Controller.bgAnimators, a => Assert.True(a.Enabled));
        Assert.Equal(1, PowerUpStats.Pickups(kind));
    }

    [Theory]
    [InlineData("PowerUP", 420)]
    [InlineData("PowerUPsanic", 300)]
    [InlineData("PowerUPilluminati", 420)]
    public void A_phase_lasts_seven_seconds_and_sanic_five(string template, int frames)
    {
        using var game = new GameFixture();
        game.QuietPipes();
        game.StartRun();
        Collect(game, template);
        // Collect has already run the contact frame, and the count starts after it. For 420 the
        // power-up is still set after 419 steps and gone after one more, which is seven seconds at
        // 60 frames; 300 gives five.
        game.Step(frames - 1);
        Assert.NotEqual(CurrentPowerUp.None, PowerUp.CurrentPowerup);
        game.Step();
        Assert.Equal(CurrentPowerUp.None, PowerUp.CurrentPowerup);
        Assert.False(game.All("Items").Single().ActiveSelf);
        Assert.All(game.Controller.bgAnimators, a => Assert.False(a.Enabled));
    }

    [Fact]
    public void A_pickup_of_no_kind_changes_no_power_up_but_starts_an_ordinary_seven_second_phase()
    {
        using var game = new GameFixture();
        game.QuietPipes();
        game.StartRun();
        GameObject pickup = game.Spawn("PowerUP", Tuning.BirdX, Tuning.BirdStartY);
        // The tag is changed before the step because the contact is handled within it. The
        // template is still the Zunk one, so the None below shows that the tag decides the kind
        // and not the object's name.
        pickup.Tag = "Untagged";
        game.Step();

        Assert.False(pickup.ActiveSelf);
        Assert.Equal(CurrentPowerUp.None, PowerUp.CurrentPowerup);
        Assert.All(game.Controller.bgAnimators, a => Assert.True(a.Enabled));
        // Step 419 is the last frame of the phase and the next one ends it, the same 420 frames as
        // a Zunk pickup.
        game.Step(419);
        Assert.True(game.All("Items").Single().ActiveSelf);
        game.Step();
        Assert.False(game.All("Items").Single().ActiveSelf);
    }

    [Fact]
    public void No_pickup_spawns_during_a_phase_and_the_first_comes_a_full_interval_after_it()
    {
        using var game = new GameFixture();
        game.QuietPipes();
        game.StartRun();
        Collect(game, "PowerUPsanic");
        // Counts by component and not by template name, because the generator picks its template
        // at random. ActiveInHierarchy leaves out pooled pickups that are not in play.
        int Pickups() => game.Runtime.Objects.Count(o => o.ActiveInHierarchy && o.GetComponent<PowerUp>() is not null);
        game.Step(299);
        Assert.Equal(0, Pickups());
        // This is step 300, the end of the Sanic phase, and the spawn interval is counted from
        // here. One frame short of PickupRespawn seconds there is still no pickup, and the next
        // frame brings exactly one.
        game.Step();
        game.Step((int)(Tuning.PickupRespawn * 60) - 1);
        Assert.Equal(0, Pickups());
        game.Step();
        Assert.Equal(1, Pickups());
    }

    [Fact]
    public void Pipes_do_not_kill_in_the_half_second_grace_after_a_phase_but_do_after()
    {
        using var game = new GameFixture();
        game.QuietPipes();
        game.StartRun();
        Collect(game, "PowerUPsanic");
        // Ends the Sanic phase and enters the grace, during which IsPowerUpDone is false although
        // no power-up is set.
        game.Step(300);
        Assert.False(GameController.IsPowerUpDone);
        // At 0.9 below the bird's start the pipe's body covers the bird, and zero speed keeps it
        // there for the whole grace. After 28 frames the bird must be alive; two more make 30,
        // half a second, and the flag is back.
        game.Spawn("PipezOLD", Tuning.BirdX, Tuning.BirdStartY - 0.9f).GetComponent<Pipe>()!.Speed = 0f;
        game.Step(28);
        Assert.False(GameController.GameOver);
        game.Step(2);
        Assert.True(GameController.IsPowerUpDone);
        // The pipe that touched the bird during the grace is taken away and a frame is run without
        // it, so the death below comes from a contact that began after the grace.
        game.Active("PipezOLD").ForEach(p => p.SetActive(false));
        game.Step();
        game.Spawn("PipezOLD", Tuning.BirdX, Tuning.BirdStartY - 0.9f);
        game.Step(2);
        Assert.True(GameController.GameOver);
    }

    [Fact]
    public void After_a_mtn_phase_the_flare_is_gone_and_the_background_is_white_again()
    {
        using var game = new GameFixture();
        game.QuietPipes();
        game.StartRun();
        Collect(game, "PowerUPmtn_C");
        // Three seconds into the seven, the overlays have already parted: Wow has gone while Flare
        // and the tinted background remain. The four seconds further down bring the phase to its
        // end.
        game.Seconds(3);
        Assert.NotEqual(Color.White, game.Controller.bgSprites[0].Color);
        Assert.False(game.All("Wow").Single().ActiveSelf);
        Assert.True(game.All("Flare").Single().ActiveSelf);
        game.Seconds(4);
        Assert.False(game.All("Flare").Single().ActiveSelf);
        Assert.All(game.Controller.bgSprites, s => Assert.Equal(Color.White, s.Color));
    }

    [Fact]
    public void A_death_during_a_phase_takes_its_overlays_and_colour_cycling_at_once_and_its_end_restarts_no_spawner()
    {
        using var game = new GameFixture(utc: GameFixture.BeforeSwitch, scene: SceneNames.Copyright);
        game.QuietPipes();
        game.StartRun();
        Collect(game, "PowerUP");
        game.Controller.BackgroundAnimation(true);
        Assert.True(game.All("Items").Single().ActiveSelf);

        RunTests.KillOnGround(game);
        // The name is passed as the assertion message, so a failure tells which overlay was left
        // on.
        Assert.All(new[] { "Items", "Zonko", "Airhorn", "Wow", "Fucker", "Doritos", "Flare" }, name => Assert.False(game.All(name).Single().ActiveSelf, name));
        Assert.All(game.Controller.bgAnimators, animator => Assert.False(animator.Enabled));

        // Runs past the moment the seven-second phase would end. The end of a phase normally sets
        // the spawners going again, so this shows that it leaves them stopped once the run is
        // over.
        game.Seconds(7);
        Assert.Equal(CurrentPowerUp.None, PowerUp.CurrentPowerup);
        Assert.False(game.All("Items").Single().ActiveSelf);
        Assert.False(PipeGenerator.Instance!.IsInvoking("GeneratePipe"));
        Assert.False(PowerUpGenerator.Instance!.IsInvoking("GeneratePowerUp"));
    }

    [Fact]
    public void Zonko_is_shown_only_in_the_copyright_scene()
    {
        using var game = new GameFixture(utc: GameFixture.BeforeSwitch);
        game.QuietPipes();
        game.StartRun();
        Collect(game, "PowerUP");
        Assert.True(game.All("Items").Single().ActiveSelf);
        Assert.False(game.All("Zonko").Single().ActiveSelf);
    }

    [Fact]
    public void Zunk_spawns_four_pipes_a_second_and_other_kinds_one()
    {
        using var game = new GameFixture();
        game.StartRun();
        Collect(game, "PowerUP");
        // QuietPipes is left out here because the pipes themselves are counted. A pipe can pass
        // the position test on several frames, and the set counts it once; four in 60 frames means
        // one every 15.
        var spawned = new HashSet<GameObject>();
        for (int i = 0; i < 60; i++)
        {
            game.Step();
            spawned.UnionWith(game.Active("PipezOLD").Where(p => p.Transform.Position.X > 0.97f));
        }
        Assert.Equal(4, spawned.Count);
    }

    [Fact]
    public void A_pickup_half_way_through_an_interval_cancels_the_pending_pipe()
    {
        using var game = new GameFixture();
        game.StartRun();
        // Half of the first 60-frame interval passes before the pickup. With the contact frame
        // that makes 31, so the old pipe would be due after 29 of the next 59 steps. None may
        // appear until step 60, which shows that the interval starts anew at the contact.
        game.Step(30);
        Collect(game, "PowerUPilluminati");
        game.Step(59);
        Assert.Empty(game.Active("PipezOLD"));
        game.Step();
        Assert.Single(game.Active("PipezOLD"));
    }

    [Fact]
    public void During_illuminati_the_pipe_speed_changes_every_frame_within_a_tenth_and_the_whole()
    {
        using var game = new GameFixture();
        game.StartRun();
        PowerUp.CurrentPowerup = CurrentPowerUp.Illuminati;
        GameObject pipe = game.Spawn("PipezOLD", 0.9f, 0f);
        var speeds = new HashSet<float>();
        for (int i = 0; i < 30; i++)
        {
            float x = pipe.Transform.Position.X;
            game.Step();
            // Pipes move left, so the old position minus the new one is positive, and times 60 it
            // turns the distance of one frame into speed per second. The 1e-3 margin in the range
            // check absorbs float error from the subtraction.
            float speed = (x - pipe.Transform.Position.X) * 60f;
            Assert.InRange(speed, PowerUpKinds.Illuminati.PipeSpeed / 10f - 1e-3f, PowerUpKinds.Illuminati.PipeSpeed + 1e-3f);
            speeds.Add(MathF.Round(speed, 3));
        }
        // Speeds are rounded to three decimals before they are collected, so two random frames may
        // coincide. More than 20 distinct values in 30 frames leaves room for that and still rules
        // out a steady speed.
        Assert.True(speeds.Count > 20);
    }

    [Theory]
    [InlineData(CurrentPowerUp.None, "Pipe")]
    [InlineData(CurrentPowerUp.Sanic, "Pipe")]
    [InlineData(CurrentPowerUp.Doritos, "Pipe")]
    [InlineData(CurrentPowerUp.Zunk, "Zonko")]
    [InlineData(CurrentPowerUp.Mtn, "Mtn")]
    [InlineData(CurrentPowerUp.Illuminati, "Illuminati")]
    public void Pairs_show_the_artwork_of_the_power_up_and_a_pair_spawned_in_it_from_its_first_frame(CurrentPowerUp current, string style)
    {
        using var game = new GameFixture();
        game.StartRun();
        // One pair exists before the power-up changes and one is spawned after it. The later pair
        // is checked without a step, since it must never show the wrong artwork; the earlier one
        // gets a frame to switch.
        GameObject before = game.Spawn("PipezOLD", 0.9f, 0f);
        PowerUp.CurrentPowerup = current;
        GameObject spawned = game.Spawn("PipezOLD", 0.5f, 0f);
        Assert.Equal([$"{style}_Down", $"{style}_Up"], ShownHalves(spawned));
        game.Step();
        Assert.Equal([$"{style}_Down", $"{style}_Up"], ShownHalves(before));
    }

    /// <summary>
    /// Takes the names of the active direct children that have a SpriteRenderer, so children
    /// without a picture are ignored. Sorting puts Down before Up whatever the order of the
    /// children.
    /// </summary>
    private static string[] ShownHalves(GameObject pipe) =>
        [.. Enumerable.Range(0, pipe.Transform.ChildCount).Select(pipe.Transform.GetChild)
            .Where(c => c.GameObject.ActiveSelf && c.GameObject.GetComponent<SpriteRenderer>() is not null)
            .Select(c => c.GameObject.Name).Order()];

    [Fact]
    public void After_the_run_pairs_and_pickups_freeze_and_nothing_new_spawns()
    {
        using var game = new GameFixture();
        game.StartRun();
        GameObject pipe = game.Spawn("PipezOLD", 0.5f, 0f);
        GameObject pickup = game.Spawn("PowerUPsanic", 0.2f, 1f);
        RunTests.KillOnGround(game);
        game.Step();
        float pipeX = pipe.Transform.Position.X;
        float pickupX = pickup.Transform.Position.X;
        game.Seconds(3);
        Assert.Equal(pipeX, pipe.Transform.Position.X);
        Assert.Equal(pickupX, pickup.Transform.Position.X);
        // The death comes well within the first 60-frame pipe interval, so the only pipe in play
        // is the one placed by hand. A spawner still running would have added others in these
        // three seconds.
        Assert.Single(game.Active("PipezOLD"));
    }

    [Fact]
    public void A_pickup_touched_after_the_run_does_nothing_and_stays()
    {
        using var game = new GameFixture();
        game.StartRun();
        RunTests.KillOnGround(game);
        // The death left the bird at the ground. It is put back and held where Collect places the
        // pickup, so the two really touch and the lack of effect comes from the run being over.
        game.Bird.Transform.Position = new System.Numerics.Vector3(Tuning.BirdX, Tuning.BirdStartY, 0f);
        game.HoldBird();
        GameObject pickup = Collect(game, "PowerUP");
        Assert.True(pickup.ActiveSelf);
        Assert.Equal(CurrentPowerUp.None, PowerUp.CurrentPowerup);
    }

    [Fact]
    public void A_second_pickup_during_a_phase_applies_its_own_row_and_a_second_timer()
    {
        using var game = new GameFixture();
        game.QuietPipes();
        game.StartRun();
        Collect(game, "PowerUP");
        game.Seconds(2);
        Collect(game, "PowerUPsanic");
        Assert.Equal(CurrentPowerUp.Sanic, PowerUp.CurrentPowerup);
        Assert.Equal(2, PowerUpStats.MaxPhaseOverlap);
        // The Zunk timer has 299 frames left here and the Sanic timer 300, since the second
        // contact came 121 frames after the first. 5.05 seconds is 303 frames and covers the end
        // of both.
        game.Seconds(5.05);
        Assert.Equal(CurrentPowerUp.None, PowerUp.CurrentPowerup);
    }

    [Fact]
    public void A_pickup_exactly_on_the_left_line_stays_and_below_it_goes()
    {
        using var game = new GameFixture();
        game.QuietPipes();
        game.StartRun();
        GameObject pickup = game.Spawn("PowerUPsanic", -1f, 1f);
        // Without speed the pickup stays exactly at -1, and at height 1 it is clear of the bird.
        // Removal needs a position strictly below the line: -1 stays, -1.0001 goes.
        pickup.GetComponent<PowerUp>()!.Speed = 0f;
        game.Step();
        Assert.True(pickup.ActiveSelf);
        pickup.Transform.Position = new System.Numerics.Vector3(-1.0001f, 1f, 0f);
        game.Step();
        Assert.False(pickup.ActiveSelf);
    }

    [Theory]
    [InlineData(true, "PowerUPmtn_C", "PowerUPmtn")]
    [InlineData(false, "PowerUPmtn", "PowerUPmtn_C")]
    public void The_soda_pickup_follows_the_content_switch_and_each_kind_comes_a_fifth_of_the_time(bool after, string offered, string never)
    {
        using var game = new GameFixture(utc: after ? GameFixture.AfterSwitch : GameFixture.BeforeSwitch);
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 5000; i++)
        {
            string name = PowerUpGenerator.Instance!.GetRandomPowerUp();
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }
        Assert.DoesNotContain(never, counts.Keys);
        Assert.Equal(new[] { "PowerUP", "PowerUPdoritos", "PowerUPilluminati", "PowerUPsanic", offered }.Order(), counts.Keys.Order());
        // 5000 draws over five kinds give 1000 each on average, with a standard deviation of about
        // 28. The bounds lie more than five deviations away, so an even draw practically never
        // fails.
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));
    }
}

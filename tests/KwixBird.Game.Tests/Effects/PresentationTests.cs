/*
 * Checks the visual side of the game: the scrolling ground, fading panels, one-shot effects,
 * camera shake and calm mode. Tests of a single component use a fixture without a scene and build
 * their own objects, while the shake and calm mode tests need the full scene. Time advances in
 * frames of 1/60 s, so expected positions and alpha values follow from the number of steps.
 * CalmMode.Enabled and GameController.GameOver are static, and some tests set them directly.
 */
using System.Numerics;
using KwixBird.Platform;

namespace KwixBird.Game.Tests.Effects;

public class PresentationTests
{
    /// <summary>
    /// Alpha rises in a straight line over 0.5 s, which is 30 frames; Hide is its mirror image.
    /// </summary>
    private static readonly AnimationClip Show = new("show", false, new ClipCurve("", AnimatedProperty.Alpha, [new Keyframe(0f, 0f), new Keyframe(0.5f, 1f)]));
    private static readonly AnimationClip Hide = new("hide", false, new ClipCurve("", AnimatedProperty.Alpha, [new Keyframe(0f, 1f), new Keyframe(0.5f, 0f)]));

    /// <summary>
    /// Builds the panel inactive, so the first FadePanel.SetActive(true) in a test is what opens
    /// it. The clip names are parameters so that a test can run a panel without animations.
    /// </summary>
    private static (FadePanel Panel, CanvasGroup Group) Panel(GameFixture game, string show = "show", string hide = "hide")
    {
        FadePanel fade = null!;
        CanvasGroup group = null!;
        game.Runtime.BuildDeferred(() =>
        {
            var go = new GameObject("Panel");
            group = go.AddComponent<CanvasGroup>();
            go.AddComponent<Animation>().Clips = [Show, Hide];
            fade = go.AddComponent<FadePanel>();
            fade.ShowAnimName = show;
            fade.HideAnimName = hide;
            go.SetActive(false);
        });
        return (fade, group);
    }

    [Fact]
    public void The_ground_strip_offset_is_the_game_clock_wrapped_at_a_tile_and_freezes_after_the_run()
    {
        using var game = new GameFixture(scene: null);
        MoveRepeately strip = null!;
        game.Runtime.BuildDeferred(() =>
        {
            strip = new GameObject("Strip").AddComponent<MoveRepeately>();
            strip.Speed = 1f;
            strip.TileSizeX = 2f;
        });
        game.Step(30);
        Assert.Equal(-0.5f, strip.Transform.Position.X, 4);
        // The clock now stands at 2.5 s, which wraps at the tile size of 2 to 0.5, the same offset
        // as after the first 30 frames.
        game.Step(120);
        Assert.Equal(-0.5f, strip.Transform.Position.X, 4);
        GameController.GameOver = true;
        // Ten frames run but the strip advances by only one, 1/60, so it still moves in the first
        // frame after the game over and then stays put.
        game.Step(10);
        Assert.Equal(-0.5f - 1f / 60f, strip.Transform.Position.X, 4);
    }

    [Fact]
    public void A_panel_fades_on_real_time_while_the_game_is_paused_and_a_long_frame_is_capped()
    {
        using var game = new GameFixture(scene: null);
        (FadePanel panel, CanvasGroup group) = Panel(game);
        game.Runtime.Clock.TimeScale = 0f;
        // Set to 1 so that the 0 read below shows that opening applies the first key of the show
        // clip at once, before any frame has run.
        group.Alpha = 1f;
        panel.SetActive(true);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal(0f, group.Alpha);
        game.Step(15);
        Assert.Equal(0.5f, group.Alpha, 3);
        // The one-second frame below then counts as 0.1 s, a fifth of the clip, and takes alpha
        // from 0.5 to 0.7. Without the cap it would jump to 1.
        game.Runtime.Clock.MaximumDeltaTime = 0.1f;
        game.Host.Step(1.0);
        Assert.Equal(0.7f, group.Alpha, 3);
        game.Step(30);
        Assert.Equal(1f, group.Alpha, 3);

        panel.SetActive(false);
        Assert.True(panel.GameObject.ActiveSelf);
        // The hide clip takes 30 frames; the extra one leaves room for the panel to deactivate
        // itself.
        game.Step(31);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void Hiding_during_the_show_switches_to_the_hide_clip_but_showing_during_the_hide_is_ignored()
    {
        using var game = new GameFixture(scene: null);
        (FadePanel panel, CanvasGroup group) = Panel(game);
        panel.SetActive(true);
        game.Step(10);
        panel.SetActive(false);
        game.Step(10);
        // Asked for after 10 of the 30 hide frames. The 25 frames that follow are enough to finish
        // the hide, so an inactive panel at alpha 0 proves that this call changed nothing.
        panel.SetActive(true);
        game.Step(25);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(0f, group.Alpha, 3);
    }

    [Fact]
    public void Without_clips_a_panel_shows_and_hides_at_once()
    {
        using var game = new GameFixture(scene: null);
        (FadePanel panel, _) = Panel(game, show: "", hide: "");
        // No frame is stepped in this test, so both changes have to happen inside the SetActive
        // calls.
        panel.SetActive(true);
        Assert.True(panel.GameObject.ActiveSelf);
        panel.SetActive(false);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_one_shot_effect_stays_a_full_time_after_each_activation()
    {
        using var game = new GameFixture(scene: null);
        var go = new GameObject("Effect");
        go.SetActive(false);
        go.AddComponent<KwixAnim>().AnimTime = 0.5f;
        go.SetActive(true);
        game.Step(20);
        // 20 of the 30 frames have passed here. A timer kept from the first activation would hide
        // the object after 10 more, so being active 29 frames later shows that the time starts
        // again.
        go.SetActive(false);
        go.SetActive(true);
        game.Step(29);
        Assert.True(go.ActiveSelf);
        game.Step();
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void One_shake_moves_the_camera_for_a_moment_and_brings_it_back_and_calm_mode_keeps_it_still()
    {
        using var game = new GameFixture();
        Camera cam = Camera.Main!;
        CameraShake.Shake();
        game.Step(2);
        Assert.NotEqual(Vector3.Zero, cam.ShakeOffset);
        game.Seconds(1);
        Assert.Equal(Vector3.Zero, cam.ShakeOffset);

        CalmMode.Enabled = true;
        CameraShake.Shake();
        game.Step(2);
        Assert.Equal(Vector3.Zero, cam.ShakeOffset);
    }

    [Fact]
    public void Calm_mode_flashes_score_labels_at_most_three_times_a_second()
    {
        using var game = new GameFixture(options: new GameOptions { Calm = true });
        game.QuietPipes();
        game.StartRun();
        // Lets the start text disappear, so it is not among the labels counted below.
        game.Seconds(0.5);
        int flashes = 0;
        for (int i = 0; i < 30; i++)
        {
            int before = game.Bird.PipeLabels.Count(l => l.ActiveSelf);
            Gameplay.RunTests.PassPipe(game);
            // Counts a flash only when a point leaves more labels active than before, so a label
            // that is still showing is not counted again.
            flashes += game.Bird.PipeLabels.Count(l => l.ActiveSelf) > before ? 1 : 0;
        }
        Assert.InRange(flashes, 1, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Calm_mode_keeps_the_sky_from_cycling_and_spinning_and_draws_the_zunk_pipe_stream_faint(bool calm)
    {
        using var game = new GameFixture(options: new GameOptions { Calm = calm });
        game.StartRun();
        Gameplay.PowerUpTests.Collect(game, "PowerUP");
        game.Step(60);

        Assert.Equal(!calm, game.Controller.bgAnimators.All(a => a.Enabled));
        List<GameObject> zunkHalves = [.. game.Active("Zonko_Up"), .. game.Active("Zonko_Down")];
        // Assert.All passes on an empty list, so this makes sure that there are pipe halves to
        // check.
        Assert.NotEmpty(zunkHalves);
        Assert.All(zunkHalves, half => Assert.Equal(calm ? 0.25f : 1f, half.GetComponent<SpriteRenderer>()!.Color.a));
    }

    [Fact]
    public void The_reduce_flashing_switch_on_the_game_over_panel_is_stored_for_the_next_program()
    {
        // The fixture deletes only a directory it created itself, so this one outlives the first
        // game and carries the setting to the second.
        string dir = Directory.CreateTempSubdirectory("kwixbird-test-").FullName;
        using (var game = new GameFixture(dataDir: dir))
        {
            game.StartRun();
            // The switch sits on the game over panel, and game.Object finds only active objects,
            // so the run has to end before it can be clicked.
            Gameplay.RunTests.KillOnGround(game);
            game.Seconds(1);
            Text label = game.Object("CalmLabel").GetComponent<Text>()!;
            Assert.Equal("REDUCE FLASHING: OFF", label.Value);
            game.Host.Click(game.Object("CalmToggle").GetComponent<RectTransform>()!);
            Assert.Equal("REDUCE FLASHING: ON", label.Value);
            Assert.True(CalmMode.Enabled);
            Assert.True(game.Runtime.CameraShakeSuppressed);
        }
        // Uses the same default options under which the first game showed OFF, so calm mode can
        // only come from the stored setting.
        using var next = new GameFixture(dataDir: dir);
        Assert.True(CalmMode.Enabled);
    }
}

/*
 * Registers a builder for the two play scenes and assembles a scene's world, services, actors and
 * interface in code. Build passes one Parts object through the Build methods, which fill it with
 * the components they create, and Wire then reads it to set the references and press listeners
 * that cross from one part to another. The economy, rewards, online and ghost builders run last,
 * since they attach to objects the earlier steps made, such as the bird, the restart button and
 * the secret panel. Hidden pieces are created inactive and handed to the component that holds
 * their switch.
 */
using System.Numerics;
using KwixBird.Game.Content;
using KwixBird.Platform;
using static KwixBird.Game.Scenes.SceneKit;

namespace KwixBird.Game.Scenes;

/// <summary>
/// The play scenes. Both hold the same objects; they differ in their name (which decides the content switch
/// and the pipe template) and in the pipe template they pool.
/// The scene is built part by part, each part creating its objects with their own values; then
/// <see cref="Wire"/> links the parts' components to one another. Objects are created in the order their
/// components are to be notified and updated, so a part's place in <see cref="Build"/> matters.
/// </summary>
internal static class PlayScene
{
    /// <summary>
    /// Only the builders are registered here; a scene's objects come into being when the runtime
    /// calls its builder, which makes a fresh Parts for that build.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        runtime.RegisterScene(SceneNames.Ordinary, () => Build(SceneNames.Ordinary));
        runtime.RegisterScene(SceneNames.Copyright, () => Build(SceneNames.Copyright));
    }

    private static void Build(string sceneName)
    {
        string pipeTemplate = SceneNames.PipeTemplate(sceneName);
        // The recorder is obtained before any object is created, and BuildInterface later passes
        // it to DailyInterface.
        var scene = new Parts { Recorder = Replays.BeginRun(sceneName) };
        BuildWorld(scene);
        BuildServices(scene, pipeTemplate);
        BuildActors(scene);
        BuildInterface(scene);
        // Wire needs the four parts above to be complete: it reads members of GameOver and
        // Overlays, which stay null until BuildInterface has run.
        Wire(scene);
        EconomyScene.Build(new EconomyScene.Hosts(scene.Bird, scene.Sky, scene.Ready.GameObject, scene.GameOver.Buttons.RestartButton2));
        // After the shop: the ad manager's first frame reads the coins entry the shop has found by then.
        RewardsAndAds.Build(scene.Bird, scene.GameOver.Buttons.RestartButton2);
        // Needs the secret panel from BuildGameOver, since the fixed links become its children.
        OnlineScene.Build(scene.Ready.GameObject, scene.GameOver.Buttons.SecretPanel);
        GhostInterface.Build(scene.Camera);
    }

    /// <summary>The components the parts hand to <see cref="Wire"/>.</summary>
    private sealed class Parts
    {
        /// <summary>
        /// The null! fields are filled as the parts are built, so a Build method may read only what
        /// an earlier step has set. The compiler does not warn about a field that is read too
        /// early.
        /// </summary>
        public RunRecorder Recorder = null!;
        public Camera Camera = null!;
        public _CameraShake Shake = null!;
        public GameObject Sky = null!;
        public SpriteRenderer SkyRenderer = null!;
        public Animator SkyCycle = null!;
        public GameObject Rays = null!;
        public Animator RaysSpin = null!;
        public GameObject Sniper = null!;
        public PowerUpAudio PowerUpAudio = null!;
        public AudioSource PowerUpMusic = null!;
        /// <summary>
        /// The object that carries Controller, kept as well because ReadyScreen.GameController is
        /// given the object and not the component.
        /// </summary>
        public GameObject ControllerObject = null!;
        public GameController Controller = null!;
        public AudioSource BackgroundMusic = null!;
        public AudioSampler Sampler = null!;
        public GameObject Bird = null!;
        public BirdController BirdController = null!;
        public Sanic Sanic = null!;
        public KwixText Kwix = null!;
        /// <summary>
        /// Filled slot by slot in BuildMemeSlots, then added to the list KwixText already holds.
        /// PipeLabels and Pics are arrays instead, assigned whole to the bird's controller.
        /// </summary>
        public List<GameObject> TextSlots = [];
        public GameObject[] PipeLabels = [];
        public GameObject[] Pics = [];
        public Text SanicLabel = null!;
        public ScoresController Scores = null!;
        public GameObject LiveScore = null!;
        public ReadyScreen Ready = null!;
        public Overlays Overlays = null!;
        public GameOverPanel GameOver = null!;
    }

    /// <summary>
    /// The members share one type, so two overlays given in the wrong order would still compile and
    /// show the wrong picture; name the arguments when adding one.
    /// </summary>
    private sealed record Overlays(GameObject Flare, GameObject Items, GameObject Zonko, GameObject Airhorn, GameObject Wow, GameObject Fucker, GameObject Doritos);

    /// <summary>
    /// Carries out of BuildGameOver what Wire and the later builders need. Several members are of
    /// type Button or Text and are passed by position, so a change of order here must be repeated
    /// at the end of BuildGameOver.
    /// </summary>
    private sealed record GameOverPanel(
        GameObject Root, FadePanel Fade, ShowPanelOnEnable ShowOnEnable, Text EndScore, Text BestScore, MedalController Medals,
        Buttons Buttons, Button Leaderboard, Button Achievements, Button Secret, CalmToggle Calm, Button CalmButton, Text CalmLabel,
        Button Restart, Button SecretClose);

    // ---- camera and world ----------------------------------------------------------------------------

    private static void BuildWorld(Parts scene)
    {
        GameObject camera = Obj("Main Camera", z: -10f, tag: Camera.MainCameraTag);
        scene.Camera = camera.AddComponent<Camera>();
        scene.Camera.OrthographicSize = Tuning.CameraSize;
        scene.Camera.BackgroundColor = Palette.SkyBackdrop.ToColor();
        scene.Shake = Obj("CameraShake").AddComponent<_CameraShake>();

        // Sorting orders run from back to front across the builders: sky -30, rays -29, bird 10,
        // ground 20, runner 25, sniper 31. A new sprite needs a number that fits between its
        // neighbours.
        scene.Sky = Obj("BackgroundSprite");
        scene.SkyRenderer = scene.Sky.Sprite("sky_ordinary", order: -30);
        KwixMasterRace skyVariant = scene.Sky.AddComponent<KwixMasterRace>();
        skyVariant.Content = new KwixContent(Assets.Sprite("sky_copyright"), Assets.Sprite("sky_ordinary"));
        scene.SkyCycle = scene.Sky.Looping("Cycle", "anim_bg_colorcycle");
        // Both background animators, this one and the rays' spin, start disabled and are handed to
        // the game controller in Wire as bgAnimators.
        scene.SkyCycle.Enabled = false;

        scene.Rays = Obj("BackgroundRotated", z: 1f);
        MeshRenderer raysMesh = scene.Rays.AddComponent<MeshRenderer>();
        raysMesh.SortingOrder = -29;
        // The starting alpha of 0.2 lies inside the range given to the pulse below, 0.15 to 0.55.
        raysMesh.Materials.Add(new Material("Rays") { MainTexture = Assets.Sprite("rays").Texture, Color = new Color(1f, 1f, 1f, 0.2f) });
        ColorChange pulse = scene.Rays.AddComponent<ColorChange>();
        pulse.lowColor = new Color(1f, 1f, 1f, 0.15f);
        pulse.highColor = new Color(1f, 0.85f, 0.35f, 0.55f);
        scene.RaysSpin = scene.Rays.Looping("Spin", "anim_bg_spin");
        scene.RaysSpin.Enabled = false;

        GameObject ground = Obj("Ground", y: Tuning.GroundTop, z: -1f);
        for (int i = 0; i < 7; i++)
        {
            // Seven tiles run to the right from -1.44, spaced by GroundTile. The scroll's
            // TileSizeX uses the same constant, so the spacing and the scroll step must change
            // together.
            Obj($"Tile{i}", ground, x: -1.44f + i * Tuning.GroundTile).Sprite("ground", order: 20);
        }
        MoveRepeately scroll = ground.AddComponent<MoveRepeately>();
        scroll.Speed = Tuning.PipeSpeed;
        scroll.TileSizeX = Tuning.GroundTile;
        // The collider is a separate object, so it does not move with the scrolling tiles. It is 1
        // tall and centred 0.5 below GroundTop, which puts its upper edge exactly at GroundTop.
        Obj("GroundBody", y: Tuning.GroundTop - 0.5f, tag: Tags.Ground).Box(4f, 1f);

        scene.Sniper = Obj("Sniper", active: false);
        scene.Sniper.Sprite("sniper", order: 31);
    }

    // ---- services ------------------------------------------------------------------------------------

    private static void BuildServices(Parts scene, string pipeTemplate)
    {
        // Created ahead of the two generators, so that by creation order the pooler is notified
        // and updated before them.
        ObjectPooler pooler = Obj("ObjectPooler").AddComponent<ObjectPooler>();
        // The number beside a template is its pool's size. Pickups get one pool of a single object
        // for each look of each kind, tagged with the kind's tag, so a new look in PowerUpKinds
        // gets its pool without a change here.
        pooler.ObjectTemplates =
        [
            new Pool(Templates.AudioPlayer(), 8),
            new Pool(Templates.Hitmark(), 2),
            new Pool(Templates.PipePair(pipeTemplate), 4),
            .. PowerUpKinds.All.SelectMany(kind => kind.Pickups.Select(look => new Pool(Templates.Pickup(look, kind.Tag), 1))),
        ];
        PipeGenerator pipes = Obj("PipeGenerator").AddComponent<PipeGenerator>();
        pipes.Spread = Tuning.PipeSpread;
        PowerUpGenerator pickups = Obj("PowerUpGenerator").AddComponent<PowerUpGenerator>();
        pickups.RespawnTime = Tuning.PickupRespawn;
        pickups.Spread = Tuning.PickupSpread;

        GameObject powerUpAudioObject = Obj("PowerUpAudio");
        // This source is given no clip, unlike the looping background music below that plays on
        // awake; the clips for power-ups go to PowerUpAudio on the same object. Wire hands both
        // sources to the sampler.
        scene.PowerUpMusic = powerUpAudioObject.Audio(volume: 0.9f, bus: AudioBus.Music);
        scene.PowerUpAudio = powerUpAudioObject.AddComponent<PowerUpAudio>();
        FillPowerUpAudio(scene.PowerUpAudio);

        scene.ControllerObject = Obj("GameController");
        scene.BackgroundMusic = scene.ControllerObject.Audio("music_background", loop: true, playOnAwake: true, volume: Tuning.MusicVolume, bus: AudioBus.Music);
        scene.Controller = scene.ControllerObject.AddComponent<GameController>();
        scene.Controller.EquipAudio = Clip("equip");

        scene.Sampler = Obj("AudioSampler").AddComponent<AudioSampler>();
    }

    /// <summary>The power-up soundtrack's clips, each from its kind's row.</summary>
    private static void FillPowerUpAudio(PowerUpAudio audio)
    {
        // Only Zunk, Mtn and Sanic have their announcement read, and the null-forgiving marks rely
        // on those three rows having one. Zunk fills both pwClip1 and weedClip2, whatever the
        // field names suggest.
        audio.pwClip1 = Clip(PowerUpKinds.Zunk.Announcement!);
        audio.mtnClip1 = Clip(PowerUpKinds.Mtn.Announcement!);
        audio.sanicClip1 = Clip(PowerUpKinds.Sanic.Announcement!);
        audio.weedClip2 = Clips(PowerUpKinds.Zunk.Music.Ordinary);
        audio.mtnClip2 = Clips(PowerUpKinds.Mtn.Music.Ordinary);
        audio.doritosClip2 = Clips(PowerUpKinds.Doritos.Music.Ordinary);
        audio.sanicClip2 = Clips(PowerUpKinds.Sanic.Music.Copyright);
        audio.sanicClip2Android = Clips(PowerUpKinds.Sanic.Music.Ordinary);
        audio.illuminatiClip2 = Clips(PowerUpKinds.Illuminati.Music.Copyright);
        audio.illuminatiClip2Android = Clips(PowerUpKinds.Illuminati.Music.Ordinary);
    }

    // ---- the bird and the runner -----------------------------------------------------------------------

    private static void BuildActors(Parts scene)
    {
        scene.Bird = Obj("Bird", x: Tuning.BirdX, y: Tuning.BirdStartY, tag: Tags.Player);
        scene.Bird.Sprite("bird_0", order: 10);
        Rigidbody2D body = scene.Bird.AddComponent<Rigidbody2D>();
        // While the body is kinematic the gravity scale set below has no effect, so the bird stays
        // at its start height until the body is switched to dynamic.
        body.IsKinematic = true;
        body.GravityScale = Tuning.BirdGravityScale;
        scene.Bird.AddComponent<CircleCollider2D>().Radius = Tuning.BirdRadius;
        scene.Bird.AddComponent<Ceiling>().Top = Tuning.Ceiling;
        // The animator starts in Idle and moves to Fly on ReadyTrigger. The transition to Dead
        // names no source state, so it does not depend on whether the bird is idle or flying.
        scene.Bird.Animated(BirdAnimator.Idle,
            [State(BirdAnimator.Idle, "anim_bird_idle"), State(BirdAnimator.Fly, "anim_bird_fly"), State(BirdAnimator.Dead, "anim_bird_dead")],
            new AnimatorTransition(BirdAnimator.Idle, BirdAnimator.ReadyTrigger, BirdAnimator.Fly),
            new AnimatorTransition(null, BirdAnimator.DeadTrigger, BirdAnimator.Dead));
        scene.Bird.Audio(volume: 0.9f);
        BirdController bird = scene.BirdController = scene.Bird.AddComponent<BirdController>();
        bird.FlyClip = Clip("flap");
        bird.DieClip = Clip("die");
        bird.HitClip = Clip("hit");
        bird.DieClip2 = Clip("die2");
        bird.Dandstorm = Clip("dandstorm");
        bird.JumpForce = Tuning.JumpForce;
        bird.ScoresClips = [.. Clips("score_0", "score_1", "score_2", "score_3", "score_4")];

        // Starts at RunnerStartX and is drawn in front of the ground tiles, 25 against 20. Its
        // label belongs to the effects canvas, which does not exist yet, so Wire links it.
        GameObject runner = Obj("Sanic", x: Tuning.RunnerStartX, y: Tuning.RunnerY);
        runner.Sprite("runner_0", order: 25);
        runner.Looping("Run", "anim_runner_run");
        scene.Sanic = runner.AddComponent<Sanic>();
    }

    // ---- the interface ---------------------------------------------------------------------------------

    private static void BuildInterface(Parts scene)
    {
        GameObject effects = Canvas("EffectsCanvas", CanvasLayer.Effects);
        GameObject hud = Canvas("HudCanvas", CanvasLayer.Hud);
        scene.Overlays = BuildOverlays(effects);
        BuildMemeSlots(scene, effects);
        scene.SanicLabel = Widget("SanicLabel", effects, Placement.Centre(0f, -260f).Sized(1000f, 140f)).Label(string.Empty, 96f, Palette.Text.Cyan, align: TextAnchor.MiddleCenter);
        scene.Scores = Obj("ScoresController").AddComponent<ScoresController>();
        // One object is both the holder of the score text and the thing to switch: the text goes
        // to ScoresController, and the object goes to the game controller as its StartGameUI.
        scene.LiveScore = Widget("HUD", hud, Placement.Top(0f, -190f).Sized(600f, 200f));
        scene.Scores.Score = scene.LiveScore.Label("0", 150f, Palette.White);
        scene.Ready = BuildReadyScreen(hud);
        scene.GameOver = BuildGameOver(hud);
        // Must follow BuildGameOver, which creates the restart button passed here.
        ReplayInterface.Build(scene.GameOver.Buttons.RestartButton2);
        DailyInterface.Build(scene.Ready.GameObject, scene.Recorder);
        PauseMenuBuilder.Build();
    }

    /// <summary>
    /// The power-up overlays are drawn over the world, so they keep to the right of the bird's column (the bird
    /// flies at a fixed x, anywhere from the ground to the ceiling) and below the live score.
    /// </summary>
    private static Overlays BuildOverlays(GameObject canvas)
    {
        GameObject Overlay(string name, string sprite, float x, float y, float size)
        {
            GameObject go = Widget(name, canvas, Placement.Centre(x, y).Square(size), active: false);
            go.Picture(sprite);
            return go;
        }
        // Flare reaches furthest both ways: 220 - 320 = -100 on the left and 220 + 320 = 540 on
        // the right, the very edge of the 1080-wide area. Check x minus and plus half the size
        // when moving or enlarging an overlay.
        GameObject flare = Overlay("Flare", "overlay_flare", 220f, 240f, 640f);
        GameObject items = Overlay("Items", "overlay_items", 230f, 300f, 540f);
        GameObject zonko = Overlay("Zonko", "overlay_zonko", 300f, -560f, 400f);
        zonko.AddComponent<KwixMasterRace>().IsObjectOnly = true;
        // The remaining overlays are created as the arguments are evaluated, so the order written
        // here is also their order on the canvas, after Flare, Items and Zonko.
        return new Overlays(
            flare,
            items,
            zonko,
            Airhorn: Overlay("Airhorn", "overlay_airhorn", 320f, -160f, 400f),
            Wow: Overlay("Wow", "overlay_wow", 220f, 420f, 480f),
            Fucker: Overlay("Fucker", "overlay_fucker", 240f, -20f, 480f),
            Doritos: Overlay("Doritos", "overlay_doritos", 250f, -380f, 440f));
    }

    /// <summary>Meme labels sit a little off centre and tilted; at this width every corner stays inside the 1080-unit-wide play area.</summary>
    private const float MemeLabelWidth = 940f;

    /// <summary>
    /// Creates the flashed pictures, the tilted text slots and the pipe labels, all inactive, and
    /// leaves them in Parts for Wire to share between KwixText and the bird's controller.
    /// </summary>
    private static void BuildMemeSlots(Parts scene, GameObject canvas)
    {
        IReadOnlyList<Color32> colours = Palette.Text.Shouts;
        scene.Kwix = Obj("KwixText").AddComponent<KwixText>();
        // The pictures flashed on a score come first, so the labels shown with them are drawn over them. They flash right
        // of the bird's column (one at a time, so they may share room), never over the bird, and above or below every
        // height a gap and its pipes' caps can come at: in the top corner right of the live score, or low over the ground.
        (float X, float Y, float Size)[] pics = [(420f, 825f, 225f), (20f, -610f, 300f), (360f, -610f, 300f), (190f, -620f, 280f), (420f, 830f, 215f), (60f, -640f, 260f), (330f, -630f, 320f), (200f, -600f, 240f)];
        // The table's length sets the number of pictures, and entry i needs an asset named pic_i.
        // The first reaches furthest right, 420 + 112.5 = 532.5 of the 540 available.
        scene.Pics = new GameObject[pics.Length];
        for (int i = 0; i < pics.Length; i++)
        {
            GameObject pic = Widget($"Pic{i}", canvas, Placement.Centre(pics[i].X, pics[i].Y).Square(pics[i].Size), active: false);
            pic.Picture($"pic_{i}");
            scene.Pics[i] = pic;
        }
        (float X, float Y, float Angle)[] slots = [(-40f, 520f, 6f), (40f, 300f, -7f), (-40f, -150f, 5f), (40f, -420f, -5f)];
        for (int i = 0; i < slots.Length; i++)
        {
            // The steepest slot, tilted 7 degrees and 40 off centre, reaches about 467 + 10 + 40 =
            // 517 from the middle, within the 540 limit. More tilt, offset or width uses up the 23
            // units left.
            GameObject slot = Widget($"KwixText{i}", canvas, Placement.Centre(slots[i].X, slots[i].Y).Sized(MemeLabelWidth, 160f), active: false);
            slot.Transform.LocalEulerAngles = new Vector3(0f, 0f, slots[i].Angle);
            // The remainder keeps the index in range when there are more slots than colours; the
            // list must not be empty.
            slot.Label(string.Empty, 68f, colours[i % colours.Count]);
            scene.TextSlots.Add(slot);
        }
        (float X, float Y)[] labels = [(0f, 420f), (-60f, 120f), (60f, -260f)];
        scene.PipeLabels = new GameObject[labels.Length];
        for (int i = 0; i < labels.Length; i++)
        {
            // These labels are not tilted, so the widest reach is 60 + 470 = 530, 10 short of the
            // edge.
            GameObject label = Widget($"PipeLabel{i}", canvas, Placement.Centre(labels[i].X, labels[i].Y).Sized(MemeLabelWidth, 150f), active: false);
            // Starts two colours further along than the text slots: labels 0, 1 and 2 take colours
            // 2, 3 and 4, wrapping round on a shorter list.
            label.Label(string.Empty, 64f, colours[(i + 2) % colours.Count]);
            scene.PipeLabels[i] = label;
        }
    }

    /// <summary>
    /// The ready screen is left active, unlike the game-over interface, and its active state is
    /// what OutsideRun reads to show the promotion strip. Its GameController is set later in Wire.
    /// </summary>
    private static ReadyScreen BuildReadyScreen(GameObject canvas)
    {
        GameObject ready = Fill(ObjectNames.ReadyScreen, canvas);
        ReadyScreen screen = ready.AddComponent<ReadyScreen>();
        Widget("Logo", ready, Placement.Centre(0f, 560f).Sized(900f, 360f)).Picture("logo");
        Widget("TapHint", ready, EdgeStrips.AboveToasts(310f, 260f, 260f)).Picture("tap_hint");
        Widget("HowTo", ready, EdgeStrips.AboveToasts(210f, 1000f, 100f)).Label("TAP OR PRESS SPACE TO FLAP", 50f, Palette.Text.Yellow);
        Widget("Promise", ready, EdgeStrips.AboveToasts(120f, 1000f, 80f)).Label("DODGE PIPES. GET REKT. REPEAT.", 48f, Palette.White);
        return screen;
    }

    /// <summary>The restart button under the game-over panel; the rewards and hats buttons and the watch control hang on it.</summary>
    private static readonly Placement RestartButton = Placement.Centre(0f, -540f).Sized(420f, 210f);

    /// <summary>
    /// Builds nested pieces that are switched separately: the root, the panel, the restart button
    /// and the secret panel all start inactive, so showing the root does not by itself show the
    /// other three. The medal controller and Buttons are objects of their own outside the root, so
    /// they stay active while it is hidden.
    /// </summary>
    private static GameOverPanel BuildGameOver(GameObject canvas)
    {
        GameObject gameOver = Fill("GameOverUI", canvas, active: false);
        // Centred at 80 and 980 tall, the panel ends at 80 - 490 = -410. The restart button begins
        // at -540 + 105 = -435, 25 lower.
        GameObject panel = Widget("GameOverPanel", gameOver, Placement.Centre(0f, 80f).Sized(860f, 980f), active: false);
        panel.AddComponent<CanvasGroup>();
        panel.AddComponent<Animation>().Clips = [Assets.Animation("anim_panel_fade_in"), Assets.Animation("anim_panel_fade_out")];
        FadePanel fade = panel.AddComponent<FadePanel>();
        // These names repeat the asset names of the two clips given to Animation above, so
        // renaming a clip means changing both places.
        fade.ShowAnimName = "anim_panel_fade_in";
        fade.HideAnimName = "anim_panel_fade_out";
        ShowPanelOnEnable showOnEnable = gameOver.AddComponent<ShowPanelOnEnable>();
        panel.Picture("panel", preserveAspect: false, raycast: true);
        Widget("Title", panel, Placement.Top(0f, -110f).Sized(800f, 140f)).Label("GAME OVER", 110f, Palette.Text.Magenta, align: TextAnchor.MiddleCenter);
        Widget("ScoreCaption", panel, Placement.Top(170f, -270f).Sized(400f, 80f)).Label("SCORE", 54f, Palette.Text.Yellow);
        Text endScore = Widget("EndScore", panel, Placement.Top(170f, -370f).Sized(400f, 120f)).Label("0", 110f, Palette.White);
        Text bestCaption = Widget("BestCaption", panel, Placement.Top(170f, -500f).Sized(400f, 80f)).Label(NewBest.Plain, 54f, Palette.Text.Yellow);
        // Sits on the caption's own object and gets the caption's starting yellow as PlainColor,
        // so returning to the plain state restores the colour the label was built with.
        NewBest newBest = bestCaption.GameObject.AddComponent<NewBest>();
        (newBest.Label, newBest.PlainColor, newBest.BeatenColor, newBest.Fanfare) = (bestCaption, Palette.Text.Yellow.ToColor(), Palette.Text.Lime.ToColor(), Clip("airhorn"));
        Text bestScore = Widget("BestScore", panel, Placement.Top(170f, -600f).Sized(400f, 120f)).Label("0", 110f, Palette.White);
        MedalController medals = Obj("MedalController").AddComponent<MedalController>();
        medals.Medal = Widget("Medal", panel, Placement.Top(-210f, -440f).Square(300f)).Picture("medal_0");
        // Loads medal_0 up to medal_(MedalCount - 1), so position i in the array is picture i.
        // With a count of 5 the last is medal_4; raising the count needs a matching picture.
        medals.Medals = [.. Enumerable.Range(0, MedalController.MedalCount).Select(i => Assets.Sprite($"medal_{i}"))];

        Buttons buttons = Obj("Buttons").AddComponent<Buttons>();
        buttons.illuminate = Clip("illuminate");
        Button leaderboard = Widget(ObjectNames.LeaderboardButton, panel, Placement.Bottom(-250f, 150f).Square(200f)).Clickable("button_leaderboard");
        Button achievements = Widget(ObjectNames.AchievementsButton, panel, Placement.Bottom(0f, 150f).Square(200f)).Clickable("button_achievements");
        Button secret = Widget("Secret", panel, Placement.Bottom(250f, 150f).Square(200f)).Clickable("button_secret");
        // The strip fills a narrow space: it spans 255 to 315 above the panel's bottom, with the
        // button row ending at 250 and the best score ending at 320, 5 units clear on each side.
        GameObject calm = Widget("CalmToggle", panel, Placement.Bottom(0f, 285f).Sized(760f, 60f));
        // An almost invisible image covers the whole 760 by 60 strip, giving the button an area to
        // press that is larger than the letters of its label.
        calm.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.01f);
        CalmToggle toggle = calm.AddComponent<CalmToggle>();
        Text calmLabel = Widget("CalmLabel", calm, Placement.Centre(0f, 0f).Sized(760f, 60f)).Label(string.Empty, 36f, Palette.Text.Cyan);
        Button calmButton = calm.AddComponent<Button>();
        // A child of the root and not of the panel, so it is switched apart from the panel. It is
        // kept in Buttons, through which the replay, economy and rewards builders receive it.
        buttons.RestartButton2 = Widget("RestartButton2", gameOver, RestartButton, active: false);
        Button restart = buttons.RestartButton2.Clickable("button_restart");
        buttons.RestartButton2.AddComponent<PressWithKeys>();
        // The secret panel takes the place of the whole row under the game-over panel (the restart button and what
        // hangs on it: the rewards and hats buttons and the watch control), so none of them lies under it.
        buttons.SecretPanel = Widget("SecretPanel", gameOver, Placement.Bottom(0f, 355f).Sized(1040f, 360f), active: false);
        buttons.SecretPanel.Picture("frame_toast", preserveAspect: false, raycast: true);
        // Both lines keep to the lower part of the panel: this one reaches 30 above the centre,
        // while the link strip that OnlineScene adds comes down to 82 above it. They end at 270 on
        // the right, 15 short of the close control.
        Widget("SecretText", buttons.SecretPanel, Placement.Centre(-20f, -10f).Sized(580f, 80f)).Label("U FOUND DA SECRET M8", 52f, Palette.Text.Lime);
        Widget("SecretText2", buttons.SecretPanel, Placement.Centre(-20f, -100f).Sized(580f, 80f)).Label("ILLUMINATI CONFIRMED", 52f, Palette.Text.Yellow);
        Button secretClose = Widget("SecretClose", buttons.SecretPanel, Placement.Centre(360f, -55f).Square(150f)).Clickable("button_close");
        return new GameOverPanel(gameOver, fade, showOnEnable, endScore, bestScore, medals, buttons, leaderboard, achievements, secret,
            toggle, calmButton, calmLabel, restart, secretClose);
    }

    // ---- links between the parts -----------------------------------------------------------------------

    private static void Wire(Parts scene)
    {
        // From here on only references and listeners are set and no object is created, so the
        // creation order fixed by the Build methods is untouched.
        scene.Shake.Cameras.Add(scene.Camera);

        GameController controller = scene.Controller;
        controller.bgAnimators = [scene.SkyCycle, scene.RaysSpin];
        controller.bgSprites = [scene.SkyRenderer];
        controller.BackgroundSprite = scene.Sky;
        controller.BackgroundRotated = scene.Rays;
        controller.Bird = scene.Bird;
        controller.StartGameUI = [scene.LiveScore];
        Overlays overlays = scene.Overlays;
        (controller.Flare, controller.Items, controller.Zonko, controller.Airhorn, controller.Wow, controller.Fucker, controller.Doritos) =
            (overlays.Flare, overlays.Items, overlays.Zonko, overlays.Airhorn, overlays.Wow, overlays.Fucker, overlays.Doritos);
        // The sampler gets both music sources, the looping background track and the power-up one;
        // a further music source has to be added here to be sampled.
        scene.Sampler.audioSources = [scene.BackgroundMusic, scene.PowerUpMusic];

        scene.BirdController.Sniper = scene.Sniper;
        scene.BirdController.PipeLabels = scene.PipeLabels;
        scene.BirdController.Pics = scene.Pics;
        scene.Kwix.Texts.AddRange(scene.TextSlots);
        scene.Sanic.SanicLabel = scene.SanicLabel;
        scene.Ready.GameController = scene.ControllerObject;

        GameOverPanel gameOver = scene.GameOver;
        controller.GameOverUI = gameOver.Root;
        // ShowPanelOnEnable sits on the root while the fade belongs to the inactive panel beneath
        // it, so this link is what connects showing the root with showing the panel.
        gameOver.ShowOnEnable.Panel = gameOver.Fade;
        scene.Scores.EndScore = gameOver.EndScore;
        scene.Scores.BestScore = gameOver.BestScore;
        Buttons buttons = gameOver.Buttons;
        // The leaderboard button calls Share and the achievements button calls Achieve, so look
        // for their behaviour under those names in Buttons.
        gameOver.Leaderboard.OnClick.AddListener(buttons.Share);
        gameOver.Achievements.OnClick.AddListener(buttons.Achieve);
        gameOver.Secret.OnClick.AddListener(buttons.ShowSecret);
        gameOver.Calm.Label = gameOver.CalmLabel;
        gameOver.CalmButton.OnClick.AddListener(gameOver.Calm.Toggle);
        gameOver.Restart.OnClick.AddListener(buttons.Restart);
        gameOver.SecretClose.OnClick.AddListener(buttons.HideSecret);
    }
}

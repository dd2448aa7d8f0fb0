using System.Numerics;
using KwixBird.Platform;
using static KwixBird.Game.Scenes.SceneKit;

namespace KwixBird.Game.Scenes;

/// <summary>
/// The play scenes. Both hold the same objects; they differ in their name (which decides the content switch
/// and the pipe template) and in the pipe template they pool.
/// </summary>
internal static class PlayScene
{
    public const string Ordinary = "scene_UNIVERSAL";
    public const string Copyright = "scene_UNIVERSAL_C";

    public static void Register(Runtime runtime)
    {
        runtime.RegisterScene(Ordinary, () => Build("PipezOLD"));
        runtime.RegisterScene(Copyright, () => Build("PipeOLD"));
    }

    private static void Build(string pipeTemplate)
    {
        // ---- camera and world ----------------------------------------------------------------------------
        GameObject camera = Obj("Main Camera", z: -10f, tag: Camera.MainCameraTag);
        Camera cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = Tuning.CameraSize;
        cam.BackgroundColor = new Color(0.36f, 0.75f, 0.93f);
        _CameraShake shake = Obj("CameraShake").AddComponent<_CameraShake>();
        shake.Cameras.Add(cam);

        GameObject sky = Obj("BackgroundSprite");
        SpriteRenderer skyRenderer = sky.Sprite("sky_ordinary", order: -30);
        KwixMasterRace skyVariant = sky.AddComponent<KwixMasterRace>();
        skyVariant.Content = new KwixContent(Assets.Sprite("sky_copyright"), Assets.Sprite("sky_ordinary"));
        Animator skyCycle = sky.Animated("Cycle", [State("Cycle", "anim_bg_colorcycle")]);
        skyCycle.Enabled = false;

        GameObject rays = Obj("BackgroundRotated", z: 1f);
        MeshRenderer raysMesh = rays.AddComponent<MeshRenderer>();
        raysMesh.SortingOrder = -29;
        raysMesh.Materials.Add(new Material("Rays") { MainTexture = Assets.Sprite("rays").Texture, Color = new Color(1f, 1f, 1f, 0.2f) });
        ColorChange pulse = rays.AddComponent<ColorChange>();
        pulse.lowColor = new Color(1f, 1f, 1f, 0.15f);
        pulse.highColor = new Color(1f, 0.85f, 0.35f, 0.55f);
        Animator raysSpin = rays.Animated("Spin", [State("Spin", "anim_bg_spin")]);
        raysSpin.Enabled = false;

        GameObject ground = Obj("Ground", y: Tuning.GroundTop, z: -1f);
        for (int i = 0; i < 7; i++)
        {
            Obj($"Tile{i}", ground, x: -1.44f + i * Tuning.GroundTile).Sprite("ground", order: 20);
        }
        MoveRepeately scroll = ground.AddComponent<MoveRepeately>();
        scroll.Speed = Tuning.PipeSpeed;
        scroll.TileSizeX = Tuning.GroundTile;
        Obj("GroundBody", y: Tuning.GroundTop - 0.5f, tag: BirdController.GroundTag).Box(4f, 1f);

        GameObject sniper = Obj("Sniper", active: false);
        sniper.Sprite("sniper", order: 31);

        // ---- services ------------------------------------------------------------------------------------
        ObjectPooler pooler = Obj("ObjectPooler").AddComponent<ObjectPooler>();
        pooler.ObjectTemplates =
        [
            new Pool(Templates.AudioPlayer(), 8),
            new Pool(Templates.Hitmark(), 2),
            new Pool(Templates.PipePair(pipeTemplate), 4),
            new Pool(Templates.Pickup("PowerUP", "pickup_zunk", PowerUp.ZunkTag), 1),
            new Pool(Templates.Pickup("PowerUPdoritos", "pickup_doritos", PowerUp.DoritosTag), 1),
            new Pool(Templates.Pickup("PowerUPilluminati", "pickup_illuminati", PowerUp.IlluminatiTag), 1),
            new Pool(Templates.Pickup("PowerUPsanic", "pickup_sanic", PowerUp.SanicTag), 1),
            new Pool(Templates.Pickup("PowerUPmtn", "pickup_mtn", PowerUp.MtnTag), 1),
            new Pool(Templates.Pickup("PowerUPmtn_C", "pickup_mtn_c", PowerUp.MtnTag), 1),
        ];
        PipeGenerator pipes = Obj("PipeGenerator").AddComponent<PipeGenerator>();
        pipes.Spread = Tuning.PipeSpread;
        PowerUpGenerator pickups = Obj("PowerUpGenerator").AddComponent<PowerUpGenerator>();
        pickups.RespawnTime = Tuning.PickupRespawn;
        pickups.Spread = Tuning.PickupSpread;

        GameObject powerUpAudioObject = Obj("PowerUpAudio");
        AudioSource powerUpMusic = powerUpAudioObject.Audio(volume: 0.9f);
        PowerUpAudio powerUpAudio = powerUpAudioObject.AddComponent<PowerUpAudio>();
        powerUpAudio.pwClip1 = Clip("announce_zunk");
        powerUpAudio.mtnClip1 = Clip("announce_mtn");
        powerUpAudio.sanicClip1 = Clip("announce_sanic");
        powerUpAudio.weedClip2 = Clips("music_zunk_0", "music_zunk_1");
        powerUpAudio.mtnClip2 = Clips("music_mtn_0", "music_mtn_1");
        powerUpAudio.doritosClip2 = Clips("music_doritos_0", "music_doritos_1");
        powerUpAudio.sanicClip2 = Clips("music_sanic_c_0", "music_sanic_c_1");
        powerUpAudio.sanicClip2Android = Clips("music_sanic_0", "music_sanic_1");
        powerUpAudio.illuminatiClip2 = Clips("music_illuminati_c_0", "music_illuminati_c_1");
        powerUpAudio.illuminatiClip2Android = Clips("music_illuminati_0", "music_illuminati_1");

        GameObject controllerObject = Obj("GameController");
        AudioSource backgroundMusic = controllerObject.Audio("music_background", loop: true, playOnAwake: true, volume: 0.7f);
        GameController controller = controllerObject.AddComponent<GameController>();
        controller.bgAnimators = [skyCycle, raysSpin];
        controller.bgSprites = [skyRenderer];
        controller.BackgroundSprite = sky;
        controller.BackgroundRotated = rays;
        controller.EquipAudio = Clip("equip");

        AudioSampler sampler = Obj("AudioSampler").AddComponent<AudioSampler>();
        sampler.audioSources = [backgroundMusic, powerUpMusic];

        // ---- the bird --------------------------------------------------------------------------------------
        GameObject bird = Obj("Bird", x: Tuning.BirdX, y: Tuning.BirdStartY, tag: PowerUp.PlayerTag);
        bird.Sprite("bird_0", order: 10);
        Rigidbody2D body = bird.AddComponent<Rigidbody2D>();
        body.IsKinematic = true;
        body.GravityScale = Tuning.BirdGravityScale;
        bird.AddComponent<CircleCollider2D>().Radius = Tuning.BirdRadius;
        bird.Animated("Idle",
            [State("Idle", "anim_bird_idle"), State("Fly", "anim_bird_fly"), State("Dead", "anim_bird_dead")],
            new AnimatorTransition("Idle", "Ready", "Fly"),
            new AnimatorTransition(null, "Dead", "Dead"));
        bird.Audio(volume: 0.9f);
        BirdController birdController = bird.AddComponent<BirdController>();
        birdController.FlyClip = Clip("flap");
        birdController.DieClip = Clip("die");
        birdController.HitClip = Clip("hit");
        birdController.DieClip2 = Clip("die2");
        birdController.Dandstorm = Clip("dandstorm");
        birdController.JumpForce = Tuning.JumpForce;
        birdController.Sniper = sniper;
        birdController.ScoresClips = [Clip("score_0"), Clip("score_1"), Clip("score_2"), Clip("score_3"), Clip("score_4")];
        controller.Bird = bird;

        GameObject runner = Obj("Sanic", x: Tuning.RunnerStartX, y: Tuning.RunnerY);
        runner.Sprite("runner_0", order: 25);
        runner.Animated("Run", [State("Run", "anim_runner_run")]);
        Sanic sanic = runner.AddComponent<Sanic>();
        sanic.Speed = Tuning.RunnerSpeed;

        // ---- the interface ---------------------------------------------------------------------------------
        GameObject effects = Canvas("EffectsCanvas", order: 0);
        GameObject hud = Canvas("HudCanvas", order: 10);
        BuildOverlays(effects, controller);
        BuildMemeSlots(effects, birdController);
        sanic.SanicLabel = Widget("SanicLabel", effects, 0.5f, 0.5f, 0f, -260f, 1000f, 140f).Label(string.Empty, 96f, Cyan, align: TextAnchor.MiddleCenter);
        ScoresController scores = Obj("ScoresController").AddComponent<ScoresController>();
        GameObject liveScore = Widget("HUD", hud, 0.5f, 1f, 0f, -190f, 600f, 200f);
        scores.Score = liveScore.Label("0", 150f, White);
        controller.StartGameUI = [liveScore];
        BuildReadyScreen(hud, controllerObject);
        BuildGameOver(hud, controller, scores);
    }

    private static void BuildOverlays(GameObject canvas, GameController controller)
    {
        GameObject Overlay(string name, string sprite, float x, float y, float size)
        {
            GameObject go = Widget(name, canvas, 0.5f, 0.5f, x, y, size, size, active: false);
            go.Picture(sprite);
            return go;
        }
        controller.Flare = Overlay("Flare", "overlay_flare", 0f, 200f, 1400f);
        controller.Items = Overlay("Items", "overlay_items", 0f, 330f, 560f);
        controller.Zonko = Overlay("Zonko", "overlay_zonko", 300f, -520f, 420f);
        controller.Zonko.AddComponent<KwixMasterRace>().IsObjectOnly = true;
        controller.Airhorn = Overlay("Airhorn", "overlay_airhorn", -300f, -420f, 420f);
        controller.Wow = Overlay("Wow", "overlay_wow", 0f, 620f, 700f);
        controller.Fucker = Overlay("Fucker", "overlay_fucker", 260f, 80f, 520f);
        controller.Doritos = Overlay("Doritos", "overlay_doritos", -280f, 120f, 460f);
    }

    private static void BuildMemeSlots(GameObject canvas, BirdController bird)
    {
        Color[] colours = [Yellow, Magenta, Cyan, Lime, Orange];
        KwixText kwix = Obj("KwixText").AddComponent<KwixText>();
        (float X, float Y, float Angle)[] slots = [(-40f, 520f, 6f), (40f, 300f, -7f), (-40f, -150f, 5f), (40f, -420f, -5f)];
        for (int i = 0; i < slots.Length; i++)
        {
            GameObject slot = Widget($"KwixText{i}", canvas, 0.5f, 0.5f, slots[i].X, slots[i].Y, 1000f, 160f, active: false);
            slot.Transform.LocalEulerAngles = new Vector3(0f, 0f, slots[i].Angle);
            slot.Label(string.Empty, 68f, colours[i % colours.Length]);
            kwix.Texts.Add(slot);
        }
        (float X, float Y)[] labels = [(0f, 420f), (-60f, 120f), (60f, -260f)];
        bird.PipeLabels = new GameObject[labels.Length];
        for (int i = 0; i < labels.Length; i++)
        {
            GameObject label = Widget($"PipeLabel{i}", canvas, 0.5f, 0.5f, labels[i].X, labels[i].Y, 1000f, 150f, active: false);
            label.Label(string.Empty, 64f, colours[(i + 2) % colours.Length]);
            bird.PipeLabels[i] = label;
        }
        (float X, float Y, float Size)[] pics = [(-300f, 560f, 360f), (300f, 560f, 360f), (-320f, -40f, 320f), (320f, -40f, 320f), (0f, 260f, 420f), (-260f, -560f, 340f), (280f, -560f, 340f), (0f, -300f, 380f)];
        bird.Pics = new GameObject[pics.Length];
        for (int i = 0; i < pics.Length; i++)
        {
            GameObject pic = Widget($"Pic{i}", canvas, 0.5f, 0.5f, pics[i].X, pics[i].Y, pics[i].Size, pics[i].Size, active: false);
            pic.Picture($"pic_{i}");
            bird.Pics[i] = pic;
        }
    }

    private static void BuildReadyScreen(GameObject canvas, GameObject controllerObject)
    {
        GameObject ready = Fill("ReadyScreen", canvas);
        ready.AddComponent<ReadyScreen>().GameController = controllerObject;
        Widget("Logo", ready, 0.5f, 0.5f, 0f, 560f, 900f, 360f).Picture("logo");
        Widget("TapHint", ready, 0.5f, 0.5f, 0f, -330f, 300f, 300f).Picture("tap_hint");
        Widget("HowTo", ready, 0.5f, 0.5f, 0f, -560f, 1000f, 120f).Label("TAP OR PRESS SPACE TO FLAP", 50f, Yellow);
        Widget("Promise", ready, 0.5f, 0.5f, 0f, -680f, 1000f, 90f).Label("DODGE PIPES. GET REKT. REPEAT.", 48f, White);
    }

    private static void BuildGameOver(GameObject canvas, GameController controller, ScoresController scores)
    {
        GameObject gameOver = Fill("GameOverUI", canvas, active: false);
        controller.GameOverUI = gameOver;
        GameObject panel = Widget("GameOverPanel", gameOver, 0.5f, 0.5f, 0f, 80f, 860f, 980f, active: false);
        panel.AddComponent<CanvasGroup>();
        panel.AddComponent<Animation>().Clips = [Assets.Animation("anim_panel_fade_in"), Assets.Animation("anim_panel_fade_out")];
        FadePanel fade = panel.AddComponent<FadePanel>();
        fade.ShowAnimName = "anim_panel_fade_in";
        fade.HideAnimName = "anim_panel_fade_out";
        gameOver.AddComponent<ShowPanelOnEnable>().Panel = fade;
        panel.Picture("panel", preserveAspect: false, raycast: true);
        Widget("Title", panel, 0.5f, 1f, 0f, -110f, 800f, 140f).Label("GAME OVER", 110f, Magenta, align: TextAnchor.MiddleCenter);
        Widget("ScoreCaption", panel, 0.5f, 1f, 170f, -270f, 400f, 80f).Label("SCORE", 54f, Yellow);
        scores.EndScore = Widget("EndScore", panel, 0.5f, 1f, 170f, -370f, 400f, 120f).Label("0", 110f, White);
        Widget("BestCaption", panel, 0.5f, 1f, 170f, -500f, 400f, 80f).Label("BEST", 54f, Yellow);
        scores.BestScore = Widget("BestScore", panel, 0.5f, 1f, 170f, -600f, 400f, 120f).Label("0", 110f, White);
        MedalController medals = Obj("MedalController").AddComponent<MedalController>();
        medals.Medal = Widget("Medal", panel, 0.5f, 1f, -210f, -440f, 300f, 300f).Picture("medal_0");
        medals.Medals = [.. Enumerable.Range(0, 6).Select(i => Assets.Sprite($"medal_{i}"))];

        Buttons buttons = Obj("Buttons").AddComponent<Buttons>();
        buttons.illuminate = Clip("illuminate");
        Widget("Leaderboard", panel, 0.5f, 0f, -250f, 150f, 200f, 200f).Clickable("button_leaderboard", buttons.Share);
        Widget("Achievements", panel, 0.5f, 0f, 0f, 150f, 200f, 200f).Clickable("button_achievements", buttons.Achieve);
        Widget("Secret", panel, 0.5f, 0f, 250f, 150f, 200f, 200f).Clickable("button_secret", buttons.ShowSecret);
        GameObject calm = Widget("CalmToggle", panel, 0.5f, 0f, 0f, 285f, 760f, 60f);
        calm.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.01f);
        CalmToggle toggle = calm.AddComponent<CalmToggle>();
        toggle.Label = Widget("CalmLabel", calm, 0.5f, 0.5f, 0f, 0f, 760f, 60f).Label(string.Empty, 36f, Cyan);
        calm.AddComponent<Button>().OnClick.AddListener(toggle.Toggle);
        buttons.RestartButton2 = Widget("RestartButton2", gameOver, 0.5f, 0.5f, 0f, -560f, 420f, 210f, active: false);
        buttons.RestartButton2.Clickable("button_restart", buttons.Restart);
        buttons.SecretPanel = Widget("SecretPanel", gameOver, 0.5f, 0.5f, 0f, -560f, 860f, 300f, active: false);
        buttons.SecretPanel.Picture("frame_toast", preserveAspect: false, raycast: true);
        Widget("SecretText", buttons.SecretPanel, 0.5f, 0.5f, -60f, 50f, 640f, 90f).Label("U FOUND DA SECRET M8", 52f, Lime);
        Widget("SecretText2", buttons.SecretPanel, 0.5f, 0.5f, -60f, -50f, 640f, 90f).Label("ILLUMINATI CONFIRMED", 52f, Yellow);
        Widget("SecretClose", buttons.SecretPanel, 1f, 0.5f, -100f, 0f, 150f, 150f).Clickable("button_close", buttons.HideSecret);
    }
}

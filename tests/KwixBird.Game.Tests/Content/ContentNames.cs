namespace KwixBird.Game.Tests.Content;

/// <summary>The names the scenes ask for.</summary>
internal static class ContentNames
{
    public static readonly string[] Sprites =
    [
        "bird_0", "bird_1", "bird_2", "bird_dead",
        "ground", "sky_ordinary", "sky_copyright", "rays",
        "pipe_up", "pipe_down", "pipe_zunk_up", "pipe_zunk_down", "pipe_illuminati_up", "pipe_illuminati_down", "pipe_mtn_up", "pipe_mtn_down",
        "pickup_zunk", "pickup_doritos", "pickup_illuminati", "pickup_sanic", "pickup_mtn", "pickup_mtn_c",
        "overlay_items", "overlay_zonko", "overlay_airhorn", "overlay_wow", "overlay_fucker", "overlay_doritos", "overlay_flare",
        "pic_0", "pic_1", "pic_2", "pic_3", "pic_4", "pic_5", "pic_6", "pic_7",
        "hitmarker", "sniper", "runner_0", "runner_1", "runner_2", "runner_3",
        "medal_0", "medal_1", "medal_2", "medal_3", "medal_4", "medal_5",
        "hat_swag", "hat_explicit", "hat_yolo", "hat_boy", "hat_obey", "hat_jamaica", "hat_panda", "hat_faze",
        "hat_opticblack", "hat_optic", "hat_cowboy", "hat_obeyred", "hat_fedora", "chain", "glasses",
        "wheel", "wheel_arrow", "coin",
        "panel", "button_restart", "button_leaderboard", "button_achievements", "button_rewards", "button_hats",
        "button_secret", "button_close", "button_buy", "button_spin", "frame_banner", "frame_toast",
        "logo", "tap_hint",
    ];

    public static readonly string[] LoopingClips =
    [
        "die", "dandstorm", "music_background",
        "music_zunk_0", "music_zunk_1", "music_mtn_0", "music_mtn_1", "music_doritos_0", "music_doritos_1",
        "music_sanic_0", "music_sanic_1", "music_sanic_c_0", "music_sanic_c_1",
        "music_illuminati_0", "music_illuminati_1", "music_illuminati_c_0", "music_illuminati_c_1",
    ];

    public static readonly string[] ScoreClips = ["score_0", "score_1", "score_2", "score_3", "score_4"];

    public static readonly string[] OneShotClips =
    [
        "flap", "hit", "die2", .. ScoreClips,
        "announce_zunk", "announce_mtn", "announce_sanic", "airhorn",
        "equip", "wheel_tick", "wheel_stop", "illuminate", "click",
    ];

    public static readonly string[] Clips = [.. OneShotClips, .. LoopingClips];

    public static readonly string[] Animations =
    [
        "anim_bird_idle", "anim_bird_fly", "anim_bird_dead", "anim_hitmark_pop", "anim_bg_colorcycle", "anim_bg_spin",
        "anim_runner_run", "anim_panel_fade_in", "anim_panel_fade_out",
    ];

    public static TheoryData<string> Data(IEnumerable<string> names) => [.. names];
}

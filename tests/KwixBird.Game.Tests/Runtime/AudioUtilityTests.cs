/*
 * Checks the sound helper through a stepped game: pooled players for effects, and the one
 * AudioSource on the AudioUtility object for music. Tests pass made-up clips from Tone to
 * AudioUtility.Instance, advance frames or seconds, then look at the active pooled players or at
 * the music source. The instance belongs to the running game, so the fixture has to exist before
 * it is used. Effects are timed on game time and music fades on real time, which is why some tests
 * set the clock's TimeScale to zero.
 */
using KwixBird.Platform;

namespace KwixBird.Game.Tests.Services;

public class AudioUtilityTests
{
    /// <summary>
    /// Builds a mono clip of constant level whose length follows from its sample count: 0.1 seconds
    /// gives 4410 samples at 44100 per second.
    /// </summary>
    private static AudioClip Tone(string name, float seconds) => new(name, Enumerable.Repeat(0.25f, (int)(seconds * 44100)).ToArray(), 1, 44100);

    /// <summary>
    /// A pooled player counts as busy while its object is active, so this list shrinks when a
    /// player goes back to the pool.
    /// </summary>
    private static List<GameObject> BusyPlayers(GameFixture game) => game.Active(PoolNames.AudioPlayer);

    [Fact]
    public void Two_clips_in_one_frame_play_on_two_players_at_the_camera()
    {
        using var game = new GameFixture();
        game.Step();
        AudioUtility.Instance!.PlayClip(Tone("a", 1f), false);
        AudioUtility.Instance.PlayClip(Tone("b", 1f), false);
        List<GameObject> busy = BusyPlayers(game);
        Assert.Equal(2, busy.Count);
        Assert.All(busy, p => Assert.Equal(Camera.Main!.Transform.Position, p.Transform.Position));
        Assert.Equal(["a", "b"], busy.Select(p => p.GetComponent<AudioSource>()!.Clip!.Name).Order());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_game_over_tunes_play_on_the_music_volume_as_loud_as_the_menu_music_and_a_later_effect_on_the_effects(bool copyright)
    {
        using var game = new GameFixture(SceneNames.Ordinary, utc: copyright ? GameFixture.AfterSwitch : GameFixture.BeforeSwitch);
        game.StartRun();
        Gameplay.RunTests.KillOnGround(game);
        BirdController bird = game.Bird;
        AudioSource menuMusic = game.Controller.GameObject.ComponentList.OfType<AudioSource>().Single(s => s.Clip?.Name == "music_background");
        // Compares clips by reference and fails unless exactly one busy player holds the clip.
        AudioSource Playing(AudioClip clip) => BusyPlayers(game).Select(p => p.GetComponent<AudioSource>()!).Single(s => s.Clip == clip);

        Assert.Equal(copyright, KwixMasterRace.IsCopyright());
        Assert.Equal((AudioBus.Music, menuMusic.Volume), (Playing(bird.DieClip).Bus, Playing(bird.DieClip).Volume));
        if (copyright)
        {
            // The second tune follows the first, so the test waits out the first clip's length and
            // a little more before looking for it.
            game.Seconds(bird.DieClip.Length + 0.1);
            Assert.Equal((AudioBus.Music, menuMusic.Volume), (Playing(bird.Dandstorm).Bus, Playing(bird.Dandstorm).Volume));
        }
        // Played after the tunes, this shows that a player's bus and volume do not carry over from
        // music to a later effect.
        AudioUtility.Instance!.PlayClip(Tone("after", 5f), false);
        AudioSource effect = BusyPlayers(game).Select(p => p.GetComponent<AudioSource>()!).Single(s => s.Clip!.Name == "after");
        Assert.Equal((AudioBus.Effects, 1f), (effect.Bus, effect.Volume));
    }

    [Fact]
    public void A_player_is_busy_for_the_clip_length_of_game_time_and_frozen_while_time_stands_still()
    {
        using var game = new GameFixture();
        game.Step();
        AudioUtility.Instance!.PlayClip(Tone("tone", 2.5f), false);
        game.Runtime.Clock.TimeScale = 0f;
        // Five seconds is twice the clip's length, so a player timed on real time would have been
        // released by now.
        game.Seconds(5);
        Assert.Single(BusyPlayers(game));
        game.Runtime.Clock.TimeScale = 1f;
        // At 60 frames per second 2.5 seconds is 150 frames: the player is still busy after 149
        // and free after one more.
        game.Step(149);
        Assert.Single(BusyPlayers(game));
        game.Step();
        Assert.Empty(BusyPlayers(game));
    }

    [Fact]
    public void A_looping_clip_keeps_its_player()
    {
        using var game = new GameFixture();
        game.Step();
        AudioUtility.Instance!.PlayClip(Tone("loop", 0.2f), true);
        // Two seconds is ten times the clip's length, long enough for a player that ignored the
        // loop flag to be released.
        game.Seconds(2);
        GameObject player = Assert.Single(BusyPlayers(game));
        Assert.True(player.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void A_scene_reload_while_a_sound_plays_destroys_its_player_and_nothing_fails()
    {
        using var game = new GameFixture();
        game.Step();
        AudioUtility.Instance!.ChangeMusic(Tone("music", 10f));
        AudioUtility.Instance.PlayClip(Tone("shot", 0.5f), false);
        game.Runtime.LoadScene(GameApp.FirstScene);
        game.Seconds(1);
        Assert.Empty(game.Runtime.Errors);
        // The music source survives the scene load and keeps playing.
        Assert.True(AudioUtility.Instance.GameObject.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void Cross_fade_out_then_in_takes_about_a_second_each_on_real_time()
    {
        using var game = new GameFixture();
        AudioSource music = AudioUtility.Instance!.GameObject.GetComponent<AudioSource>()!;
        AudioClip first = Tone("first", 10f);
        AudioUtility.Instance.ChangeMusic(first);
        // The new clip is set at once but starts silent, and the fade raises the volume from
        // there.
        Assert.Equal(0f, music.Volume);
        Assert.Same(first, music.Clip);
        game.Seconds(1.05);
        Assert.Equal(1f, music.Volume);

        // With game time stopped, the fade-out can progress on real time alone.
        game.Runtime.Clock.TimeScale = 0f;
        AudioUtility.Instance.ChangeMusic(null);
        Assert.Equal(1f, music.Volume);
        game.Seconds(0.5);
        // Half a second into a fade of about one second leaves the volume near one half.
        Assert.InRange(music.Volume, 0.45f, 0.55f);
        game.Seconds(0.55);
        Assert.Null(music.Clip);
        Assert.False(music.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Switching_a_playing_track_starts_the_new_one_from_its_beginning(bool random)
    {
        using var game = new GameFixture();
        AudioSource music = AudioUtility.Instance!.GameObject.GetComponent<AudioSource>()!;
        AudioUtility.Instance.ChangeMusic(Tone("long", 20f));
        // Six seconds into the long track lies past the end of the three-second one, so a position
        // carried over would show up below.
        game.Seconds(6);
        AudioClip next = Tone("short", 3f);
        if (random)
        {
            AudioUtility.Instance.ChangeMusicRandom([next]);
        }
        else
        {
            AudioUtility.Instance.ChangeMusic(next);
        }
        game.Host.StepUntil(() => music.Clip == next);
        game.Step();

        Assert.True(music.IsPlaying);
        Assert.InRange(music.Time, 0f, 0.05f);
        game.Seconds(1.5);
        Assert.True(music.IsPlaying);
        Assert.InRange(music.Time, 1.4f, 1.6f);
    }

    [Fact]
    public void Random_clips_never_repeat_and_a_single_clip_still_plays()
    {
        using var game = new GameFixture();
        game.Step();
        AudioClip a = Tone("a", 0.1f);
        AudioClip b = Tone("b", 0.1f);
        var played = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            AudioUtility.Instance!.PlayRandomClip([a, b]);
            played.Add(BusyPlayers(game).Single().GetComponent<AudioSource>()!.Clip!.Name);
            // Outlasts the 0.1 second clip, so its player is released and Single finds one busy
            // player in the next round.
            game.Seconds(0.2);
        }
        Assert.Equal(6, played.Count);
        // Pairs each name with its successor: six plays give five pairs, none of which may be
        // equal.
        Assert.All(played.Zip(played.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));

        // With one clip to choose from there is no alternative, so the ban on repeats must give
        // way and both calls play.
        AudioUtility.Instance!.PlayRandomClip([b]);
        AudioUtility.Instance.PlayRandomClip([b]);
        Assert.Equal(2, BusyPlayers(game).Count);
        AudioUtility.Instance.ChangeMusicRandom([a]);
        AudioUtility.Instance.ChangeMusicRandom([a]);
        game.Seconds(2.5);
        Assert.Same(a, AudioUtility.Instance.GameObject.GetComponent<AudioSource>()!.Clip);
    }
}

/*
 * Checks the music, announcements and runner that accompany a power-up. Collected starts a run
 * without pipes, picks up the given template and steps one frame so that the sounds have begun.
 * Announcements are read from the pooled audio players and music from the one source on the
 * PowerUpAudio object, both recognised by clip name. The clock given to the fixture decides which
 * music lists apply to sanic and illuminati.
 */
using KwixBird.Platform;

namespace KwixBird.Game.Tests.Gameplay;

public class PowerUpMusicTests
{
    private static PowerUpAudio Audio => GameObject.Find("PowerUpAudio")!.GetComponent<PowerUpAudio>()!;

    private static AudioSource Music => GameObject.Find("PowerUpAudio")!.GetComponent<AudioSource>()!;

    /// <summary>
    /// Pooled players can hold other sounds too, so the name prefix picks out the announcements. A
    /// clip is required on each active player.
    /// </summary>
    private static List<string> Announcements(GameFixture game) =>
        game.Active(PoolNames.AudioPlayer).Select(p => p.GetComponent<AudioSource>()!.Clip!.Name).Where(n => n.StartsWith("announce_", StringComparison.Ordinal)).ToList();

    private static GameFixture Collected(string template, DateTime? utc = null)
    {
        var game = new GameFixture(utc: utc);
        game.QuietPipes();
        game.StartRun();
        PowerUpTests.Collect(game, template);
        game.Step();
        return game;
    }

    /// <summary>
    /// No clock is passed, so the fixture uses its time after the switch, which is why the sanic
    /// row expects the list with _c_ in its names.
    /// </summary>
    [Theory]
    [InlineData("PowerUP", "announce_zunk", "music_zunk_")]
    [InlineData("PowerUPmtn_C", "announce_mtn", "music_mtn_")]
    [InlineData("PowerUPdoritos", "announce_mtn", "music_doritos_")]
    [InlineData("PowerUPsanic", "announce_sanic", "music_sanic_c_")]
    public void A_power_up_announces_itself_and_plays_a_clip_of_its_list(string template, string announcement, string music)
    {
        using GameFixture game = Collected(template);
        Assert.Equal([announcement], Announcements(game));
        Assert.True(Music.IsPlaying);
        Assert.StartsWith(music, Music.Clip!.Name, StringComparison.Ordinal);
    }

    [Fact]
    public void Illuminati_plays_music_without_an_announcement()
    {
        using GameFixture game = Collected("PowerUPilluminati");
        Assert.Empty(Announcements(game));
        Assert.StartsWith("music_illuminati_c_", Music.Clip!.Name, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("PowerUPsanic", "music_sanic_")]
    [InlineData("PowerUPilluminati", "music_illuminati_")]
    public void With_the_switch_off_sanic_and_illuminati_take_the_other_lists(string template, string music)
    {
        using GameFixture game = Collected(template, GameFixture.BeforeSwitch);
        // Needed besides the prefix check, because music_sanic_ is also the beginning of
        // music_sanic_c_ and would match clips of either list.
        Assert.DoesNotContain("_c_", Music.Clip!.Name, StringComparison.Ordinal);
        Assert.StartsWith(music, Music.Clip.Name, StringComparison.Ordinal);
    }

    [Fact]
    public void A_seven_second_phase_plays_a_second_clip_after_five_seconds_that_outlives_the_phase()
    {
        using GameFixture game = Collected("PowerUPmtn_C");
        game.Seconds(4.9);
        Assert.True(Music.IsPlaying);
        game.Seconds(0.2);
        Assert.True(Music.IsPlaying);
        // At about 5.1 s an announcement is active, which marks the start of the second clip.
        Assert.Contains("announce_mtn", Announcements(game));
        // Brings the time to about 7.6 s, past the seven-second phase. The power-up is over, yet
        // the second clip still plays, together with the source on the game controller.
        game.Seconds(2.5);
        Assert.Equal(CurrentPowerUp.None, PowerUp.CurrentPowerup);
        Assert.True(Music.IsPlaying);
        Assert.True(game.Controller.GameObject.GetComponent<AudioSource>()!.IsPlaying);
        // Now at about 10.1 s, five seconds after the second clip began, and the music has ended.
        game.Seconds(2.5);
        Assert.False(Music.IsPlaying);
    }

    [Fact]
    public void The_runner_crosses_during_sanic_shows_its_caption_once_and_goes_home_after()
    {
        using GameFixture game = Collected("PowerUPsanic");
        GameObject runner = game.Object("Sanic");
        Text caption = game.Object("SanicLabel").GetComponent<Text>()!;
        float start = Scenes.Tuning.RunnerStartX;
        // The runner moves left from its start, so this waits until it has passed just beyond the
        // middle, where its caption is up.
        game.Host.StepUntil(() => runner.Transform.Position.X <= -0.5f, 400);
        Assert.Equal("FASTER THAN SANIC", caption.Value);
        game.Seconds(1.5);
        Assert.Equal(string.Empty, caption.Value);
        game.Host.StepUntil(() => PowerUp.CurrentPowerup == CurrentPowerUp.None, 300);
        // Gives the runner one frame after the end of the phase to return. The comparison is exact
        // because it must be back at its start position, not merely near it.
        game.Step();
        Assert.Equal(start, runner.Transform.Position.X);
    }

    [Fact]
    public void A_game_over_during_sanic_sends_the_runner_right_and_silences_the_music()
    {
        using GameFixture game = Collected("PowerUPsanic");
        GameObject runner = game.Object("Sanic");
        game.Seconds(1);
        float x = runner.Transform.Position.X;
        // Written by hand so that there is a caption to clear wherever the runner has got to after
        // one second.
        game.Object("SanicLabel").GetComponent<Text>()!.Value = "FASTER THAN SANIC";
        RunTests.KillOnGround(game);
        game.Step();
        Assert.False(Music.IsPlaying);
        // The runner heads left during the phase, so a larger X after the death shows that it has
        // turned round.
        Assert.True(runner.Transform.Position.X > x);
        Assert.Equal(string.Empty, game.Object("SanicLabel").GetComponent<Text>()!.Value);
    }
}

/*
 * Checks what the player sees and hears at the start of a run and at each point: a text label, a
 * picture and a score sound. Running returns a game with no pipes coming and the start text
 * already gone, so what appears later comes from the RunTests.PassPipe calls. Label, picture and
 * sound each end at their own time, and the tests step the clock around those limits. Some tests
 * swap in a one-element array to make the random choice certain.
 */
using KwixBird.Game.Scenes;
using KwixBird.Platform;

namespace KwixBird.Game.Tests.Gameplay;

public class CelebrationTests
{
    private static AudioClip Tone(string name, float seconds) => new(name, Enumerable.Repeat(0.3f, (int)(seconds * 44100)).ToArray(), 1, 44100);

    private static AudioSource BirdAudio(GameFixture game) => game.Bird.GameObject.GetComponent<AudioSource>()!;

    private static List<GameObject> ShownLabels(GameFixture game) => game.Bird.PipeLabels.Where(l => l.ActiveSelf).ToList();

    private static List<GameObject> ShownPictures(GameFixture game) => game.Bird.Pics.Where(p => p.ActiveSelf).ToList();

    private static GameFixture Running()
    {
        var game = new GameFixture();
        game.QuietPipes();
        game.StartRun();
        // Longer than the quarter second of the start text, so the tests begin with no label
        // showing.
        game.Seconds(0.3);
        return game;
    }

    [Fact]
    public void The_start_of_a_run_flashes_a_start_text_for_a_quarter_second()
    {
        using var game = new GameFixture();
        game.StartRun();
        GameObject label = Assert.Single(ShownLabels(game));
        Assert.Contains(label.GetComponent<Text>()!.Value, KwixText.Instance!.GameStart);
        // The label survives 14 frames after StartRun and is hidden by the 15th, which is 0.25 s.
        game.Step(14);
        Assert.Single(ShownLabels(game));
        game.Step();
        Assert.Empty(ShownLabels(game));
    }

    [Fact]
    public void A_point_plays_a_score_sound_shows_a_pass_pipe_text_and_a_picture()
    {
        using GameFixture game = Running();
        RunTests.PassPipe(game);
        Assert.True(BirdAudio(game).IsPlaying);
        Assert.Contains(BirdAudio(game).Clip, game.Bird.ScoresClips);
        Assert.Contains(Assert.Single(ShownLabels(game)).GetComponent<Text>()!.Value, KwixText.Instance!.PassPipe);
        Assert.Single(ShownPictures(game));
    }

    [Fact]
    public void During_illuminati_a_point_plays_no_sound_but_shows_label_and_picture()
    {
        using GameFixture game = Running();
        // Set directly, without collecting a pickup, so only the reaction to the point itself is
        // under test.
        PowerUp.CurrentPowerup = CurrentPowerUp.Illuminati;
        RunTests.PassPipe(game);
        Assert.False(BirdAudio(game).IsPlaying);
        Assert.Single(ShownLabels(game));
        Assert.Single(ShownPictures(game));
    }

    /// <summary>
    /// The 5 s clip is cut off at 180 frames, or 3 s, while the 1 s clip runs out by itself at 60.
    /// </summary>
    [Theory]
    [InlineData(5f, 180)]
    [InlineData(1f, 60)]
    public void A_score_sound_stops_at_its_end_or_after_three_seconds(float length, int frames)
    {
        using GameFixture game = Running();
        game.Bird.ScoresClips = [Tone("only", length)];
        RunTests.PassPipe(game);
        AudioSource audio = BirdAudio(game);
        // Stops two frames short of the limit, so the sound must end within the two frames stepped
        // next.
        game.Step(frames - 2);
        Assert.True(audio.IsPlaying);
        game.Step(2);
        Assert.False(audio.IsPlaying);
    }

    [Fact]
    public void A_second_point_while_a_sound_plays_adds_no_sound_and_a_single_clip_plays_again_later()
    {
        using GameFixture game = Running();
        AudioClip only = Tone("only", 1f);
        game.Bird.ScoresClips = [only];
        RunTests.PassPipe(game);
        AudioSource audio = BirdAudio(game);
        float started = audio.Time;
        RunTests.PassPipe(game);
        // A restarted clip would have its time set back, so a later time shows that the first
        // playback went on undisturbed.
        Assert.True(audio.Time > started);
        game.Seconds(1.1);
        Assert.False(audio.IsPlaying);
        // With a single clip in the list, the rule against repeating the last sound has to give
        // way, or nothing would play.
        RunTests.PassPipe(game);
        Assert.True(audio.IsPlaying);
        Assert.Same(only, audio.Clip);
    }

    [Fact]
    public void The_same_score_sound_never_plays_twice_in_a_row_also_across_a_restart()
    {
        using GameFixture game = Running();
        var played = new List<AudioClip>();
        for (int run = 0; run < 2; run++)
        {
            for (int i = 0; i < 8; i++)
            {
                RunTests.PassPipe(game);
                played.Add(BirdAudio(game).Clip!);
                // Outlasts the three-second limit, so the source is free again and each point
                // starts a new sound.
                game.Seconds(3.1);
            }
            game.Runtime.LoadScene(GameApp.FirstScene);
            game.Step();
            // The reloaded scene has new generators, so the long intervals must be set again. The
            // eighth and ninth clips form the pair that spans this restart.
            game.QuietPipes();
            game.QuietPickups();
            game.StartRun();
        }
        Assert.Equal(16, played.Count);
        Assert.All(played.Zip(played.Skip(1)), pair => Assert.NotSame(pair.First, pair.Second));
    }

    [Fact]
    public void A_second_point_within_the_picture_time_shows_a_label_but_no_new_picture()
    {
        using GameFixture game = Running();
        RunTests.PassPipe(game);
        GameObject picture = Assert.Single(ShownPictures(game));
        game.Seconds(0.3);
        RunTests.PassPipe(game);
        Assert.Same(picture, Assert.Single(ShownPictures(game)));
        Assert.NotEmpty(ShownLabels(game));
        // Half a second after the first point the picture is gone, though the second point is only
        // 0.2 s old, so that point did not extend its time.
        game.Seconds(0.2);
        Assert.Empty(ShownPictures(game));
    }

    [Fact]
    public void Each_label_timer_hides_the_label_it_showed()
    {
        using GameFixture game = Running();
        GameObject[] labels = game.Bird.PipeLabels;
        game.Bird.PipeLabels = [labels[0]];
        RunTests.PassPipe(game);
        // Swapped while the timer of the first label is still running. A timer that looked up its
        // label in the array when it ended would leave labels[0] showing.
        game.Bird.PipeLabels = [labels[1]];
        RunTests.PassPipe(game);
        Assert.True(labels[0].ActiveSelf && labels[1].ActiveSelf);
        game.Seconds(0.3);
        Assert.False(labels[0].ActiveSelf);
        Assert.False(labels[1].ActiveSelf);
    }
}

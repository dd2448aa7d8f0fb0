/*
 * Checks on a headless game that a run resumed from a pause stands still until one press, and that
 * this press only ends the wait. The first test reaches the wait by three routes and compares
 * clock, bird and recorder before and after three idle seconds. The second asks for a hold where
 * no player's run is in play and expects a refusal. The third records a run with a pause in it and
 * replays it in a second game, so the wait must leave no trace in the recording's frames.
 */
using KwixBird.Game.Scenes;
using KwixBird.Platform;

namespace KwixBird.Game.Tests.Gameplay;

/// <summary>A run in play that comes back from a pause waits for the player's first press, which does not flap.</summary>
public sealed class ResumeHoldTests
{
    /// <summary>
    /// Searches the runtime's whole object list because the cue is inactive while hidden, and a
    /// lookup of active objects would miss it then. Single fails if there is no cue or more than
    /// one.
    /// </summary>
    private static GameObject Cue => Runtime.Current.Objects.Single(o => o.Name == PauseMenuBuilder.ResumeCueName && !o.IsDestroyed);

    private static RunRecorder Recorder => GameObject.Find(nameof(RunRecorder))!.GetComponent<RunRecorder>()!;

    private static void Press(GameFixture game, KeyCode key)
    {
        game.Host.PressKey(key);
        game.Step();
    }

    /// <summary>How the pause ends: the pause menu's RESUME, Escape, or the window coming back (the shell asks the hold itself).</summary>
    public static TheoryData<string> Resumes => ["resume button", "escape", "window back"];

    [Theory]
    [MemberData(nameof(Resumes))]
    public void After_a_pause_the_run_stands_still_with_the_cue_shown_until_a_press_which_does_not_flap(string resume)
    {
        using var game = new GameFixture();
        game.StartRun(holdBird: false);
        game.Step(20);
        if (resume == "window back")
        {
            Assert.True(game.Runtime.Hold.Request());
        }
        else
        {
            // The first Escape pauses the run; a second one, or a click on the menu's Resume row,
            // ends the pause and starts the wait.
            Press(game, KeyCode.Escape);
            if (resume == "escape")
            {
                Press(game, KeyCode.Escape);
            }
            else
            {
                game.Host.Click(GameObject.Find($"{PauseMenuBuilder.WindowName}/Frame/Rows/Resume")!.GetComponent<RectTransform>()!);
            }
        }
        Assert.True(game.Runtime.Hold.IsHolding);
        Assert.True(Cue.ActiveSelf);
        (double clock, float y, float vy, int frame) = (game.Runtime.Clock.Time, game.Bird.Transform.Position.Y, game.BirdBody.Velocity.Y, Recorder.Frame);

        // Three seconds are 180 steps of 1/60 s. Equality without tolerance shows that neither
        // game time, physics nor the recorder moved in them.
        game.Seconds(3);
        Assert.Equal((clock, y, vy, frame), (game.Runtime.Clock.Time, game.Bird.Transform.Position.Y, game.BirdBody.Velocity.Y, Recorder.Frame));

        game.Tap();
        Assert.False(game.Runtime.Hold.IsHolding);
        Assert.False(Cue.ActiveSelf);
        // The frame that takes the press already counts as a frame of play: the recorder advances
        // by one and gravity pulls the speed below its value before the wait.
        Assert.Equal(frame + 1, Recorder.Frame);
        Assert.True(game.BirdBody.Velocity.Y < vy, "the press that ended the wait did not flap");
        Assert.False(GameController.GameOver);
        game.Tap();
        Assert.Equal(game.FlapSpeedAfterItsFrame, game.BirdBody.Velocity.Y, 5);
    }

    [Theory]
    [InlineData("ready screen")]
    [InlineData("game over")]
    [InlineData("autopilot")]
    public void Outside_a_players_run_in_play_nothing_waits(string moment)
    {
        using var game = new GameFixture(options: new GameOptions { Autoplay = moment == "autopilot" });
        switch (moment)
        {
            case "game over":
                game.StartRun(holdBird: false);
                // Left alone after the first flap, the bird falls to its death well within the
                // limit of 600 frames.
                game.Host.StepUntil(() => GameController.GameOver, 600);
                break;
            case "autopilot":
                game.Host.StepUntil(() => GameController.Instance is { IsPlaying: true });
                break;
        }

        Assert.False(game.Runtime.Hold.Request());
        double clock = game.Runtime.Clock.Time;
        game.Step();
        Assert.True(game.Runtime.Clock.Time > clock);
        Assert.False(Cue.ActiveSelf);
    }

    [Fact]
    public void A_run_that_waited_after_a_pause_plays_back_to_the_same_score_and_frame_without_waiting()
    {
        RunRecording recorded;
        using (var game = new GameFixture())
        {
            game.StartRun(holdBird: false);
            // Twelve rounds of 14 quiet frames and one flap give 180 frames of flight before the
            // pause.
            for (int i = 0; i < 12; i++)
            {
                game.Step(14);
                game.Tap();
            }
            Press(game, KeyCode.Escape);
            game.Step(30);
            Press(game, KeyCode.Escape);
            game.Step(40);
            // The first tap only ends the wait; the second flaps.
            game.Tap();
            game.Tap();
            game.Host.StepUntil(() => Recorder.Finished is not null, 2000);
            recorded = Recorder.Finished!;
        }

        // The seed differs from the recorded game's default of 7 and no scene is loaded, so a
        // match has to come from what the recording itself carries, after a round trip through
        // JSON.
        using var playback = new GameFixture(scene: null, seed: 99);
        ReplayOutcome outcome = ReplayCheck.Run(playback.Host, RunRecordingFile.Parse(RunRecordingFile.ToJson(recorded), "test").Recording!);

        Assert.True(outcome.Matches, outcome.ToString());
        Assert.Equal((recorded.Score, recorded.EndFrame), (outcome.Score, outcome.Frames));
        Assert.False(playback.Runtime.Hold.IsHolding);
    }
}

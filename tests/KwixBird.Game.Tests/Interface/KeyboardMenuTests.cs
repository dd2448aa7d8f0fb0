/*
 * Plays the menus through key presses and checks where the focus goes, what a click does and
 * whether a run paused this way can be replayed. Press sends one key and steps the game, MoveTo
 * repeats an arrow until a named control has the focus, and Focused reads the UI of the current
 * Runtime, so it follows whichever game is running. The first test records a run with a trip
 * through the pause menu and checks its playback; the second compares the ready screen with a run
 * in progress.
 */
using KwixBird.Game.Scenes;
using KwixBird.Platform;

namespace KwixBird.Game.Tests.Interface;

/// <summary>The menus driven by the keys alone: the arrows move the focus between the buttons a press could reach, Enter clicks.</summary>
public sealed class KeyboardMenuTests
{
    private static Button? Focused => Runtime.Current.Ui.Focused;

    private static void Press(GameFixture game, KeyCode key)
    {
        game.Host.PressKey(key);
        game.Step();
    }

    /// <summary>Presses <paramref name="arrow"/> until the control named <paramref name="name"/> has the focus; every stop lies in the pause menu.</summary>
    private static void MoveTo(GameFixture game, KeyCode arrow, string name)
    {
        // At most 16 presses, so a control that cannot be reached fails the assertion after the
        // loop instead of hanging the test. No key is pressed if the focus is already there.
        for (int i = 0; i < 16 && Focused?.GameObject.Name != name; i++)
        {
            Press(game, arrow);
            Assert.NotNull(Focused);
            Assert.Contains($"{PauseMenuBuilder.WindowName}/", PathOf(Focused.GameObject), StringComparison.Ordinal);
        }
        Assert.Equal(name, Focused?.GameObject.Name);
    }

    /// <summary>
    /// Joins the names from the root down. The slash after the window's name in MoveTo means that
    /// the focus must lie below the window, not on it.
    /// </summary>
    private static string PathOf(GameObject o) => o.Transform.Parent is { } parent ? $"{PathOf(parent.GameObject)}/{o.Name}" : o.Name;

    [Fact]
    public void The_pause_menu_is_driven_by_the_keys_alone_and_such_a_run_plays_back_exactly()
    {
        RunRecording recorded;
        using (var game = new GameFixture())
        {
            game.StartRun(holdBird: false);
            for (int i = 0; i < 6; i++)
            {
                game.Step(14);
                game.Tap();
            }
            Press(game, KeyCode.Escape);
            PauseMenu menu = game.Object("MenuCanvas").GetComponent<PauseMenu>()!;
            Assert.True(menu.IsOpen);
            MoveTo(game, KeyCode.DownArrow, "Fullscreen");
            Press(game, KeyCode.Return);
            Assert.Equal(1, game.Runtime.Window.TakeFullscreenToggles());
            MoveTo(game, KeyCode.DownArrow, "PauseWhenAway");
            Press(game, KeyCode.Return);
            Assert.False(AwayPause.Enabled(game.Runtime.Settings));
            MoveTo(game, KeyCode.UpArrow, "Resume");
            Press(game, KeyCode.Return);
            Assert.False(menu.IsOpen);
            Assert.False(GameController.GameOver, "Enter on RESUME did not reach the run");
            game.Tap();
            RunRecorder recorder = GameObject.Find(nameof(RunRecorder))!.GetComponent<RunRecorder>()!;
            game.Host.StepUntil(() => recorder.Finished is not null, 2000);
            recorded = recorder.Finished!;
        }
        // Without a Return among the recorded inputs, a matching playback would say nothing about
        // menu clicks.
        Assert.Contains(recorded.Inputs, i => i.Inputs.HasFlag(FrameInputs.Return));

        // The first game is disposed before this one starts. The recording goes to JSON and back
        // on its way in, so the match also covers the file format.
        using var playback = new GameFixture(scene: null, seed: 99);
        ReplayOutcome outcome = ReplayCheck.Run(playback.Host, RunRecordingFile.Parse(RunRecordingFile.ToJson(recorded), "test").Recording!);
        Assert.True(outcome.Matches, outcome.ToString());
        Assert.Equal((recorded.Score, recorded.EndFrame), (outcome.Score, outcome.Frames));
    }

    [Fact]
    public void In_a_run_the_arrows_focus_nothing_and_on_the_ready_screen_a_focused_gamepad_press_clicks_without_starting_the_run()
    {
        using var game = new GameFixture();
        Press(game, KeyCode.DownArrow);
        Button focused = Assert.IsType<Button>(Focused);
        Assert.Equal(PauseMenuBuilder.PauseButtonName, focused.GameObject.Name);
        var clicks = 0;
        focused.OnClick.AddListener(() => clicks++);
        // The gamepad's submit and Space fall into the same step. The expected pair (1, 0) means
        // one click on the focused button and no run started by either.
        game.Runtime.Input.QueueSubmit();
        Press(game, KeyCode.Space);
        Assert.Equal((1, 0), (clicks, RunStats.Runs));

        Assert.True(game.Object("MenuCanvas").GetComponent<PauseMenu>()!.IsOpen);
        // Escape closes the menu that the click opened; until then the tap could not be expected
        // to start the run.
        Press(game, KeyCode.Escape);
        game.Step();
        game.Tap();
        Assert.Null(Focused);
        Assert.Equal(1, RunStats.Runs);
        Press(game, KeyCode.DownArrow);
        Assert.Null(Focused);
    }
}

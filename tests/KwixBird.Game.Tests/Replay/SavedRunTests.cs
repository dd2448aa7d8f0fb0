/*
 * Checks saving a run from the game-over panel and handing a run file back to the game, by
 * stepping a game and reading its toasts. The save test waits for the control with WhenShown,
 * clicks it through SaveAndToast, then reads the files back and compares them with the recordings.
 * xUnit makes a new instance per test case, so each case works in a temporary data directory of
 * its own. The game is disposed when the test method returns, before Dispose deletes that
 * directory.
 */
using KwixBird.Game.Scenes;
using KwixBird.Game.Tests.Online;
using KwixBird.Platform;

namespace KwixBird.Game.Tests.Replay;

/// <summary>The game-over panel's save control: the run it is shown for written to a file of its own in the data directory's runs folder.</summary>
public sealed class SavedRunTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("kwixbird-saved-runs-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private string Runs => Path.Combine(_data, SavedRuns.FolderName);

    [Fact]
    public void The_players_last_run_and_a_watched_run_are_saved_under_names_of_their_own_and_a_failed_save_says_so()
    {
        RunRecording other = ReplayTests.Record(13, SceneNames.Ordinary, 1, calm: false);
        using var game = new GameFixture(options: new GameOptions { Autoplay = true }, dataDir: _data);
        RunRecording last = ReplayTests.PlayUntilRunEnds(game, letGoAfter: 300);
        GameObject.Find(nameof(Autopilot))!.SetActive(false);
        RectTransform save = WhenShown(game);

        // A plain file under the folder's name makes the save fail on any platform without
        // touching permissions; it is deleted again below so that the next saves can create the
        // folder.
        File.WriteAllText(Runs, "a file where the folder goes");
        Assert.Equal(SavedRuns.NotSavedText, SaveAndToast(game, save));
        File.Delete(Runs);
        string first = SaveAndToast(game, save);
        string second = SaveAndToast(game, save);
        Assert.NotEqual(first, second);
        foreach (string toast in (string[])[first, second])
        {
            // The format filled with an empty name leaves just its fixed wording, so removing that
            // from the toast leaves the file name, which resolves against the data directory.
            string name = toast.Replace(string.Format(System.Globalization.CultureInfo.InvariantCulture, SavedRuns.SavedText, string.Empty), string.Empty, StringComparison.Ordinal);
            RunRecording saved = RunRecordingFile.Read(Path.Combine(_data, name)).Recording!;
            Assert.Equal((last.Seed, last.Score, last.EndFrame, last.Inputs.Count), (saved.Seed, saved.Score, saved.EndFrame, saved.Inputs.Count));
        }

        Replays.Watch(other);
        game.Step();
        ReplayPlayer player = Replays.Playing!;
        // The replay gets ten frames beyond the recorded end to reach its outcome.
        game.Host.StepUntil(() => player.Outcome is not null, other.EndFrame + 10);
        SaveAndToast(game, WhenShown(game));
        Assert.Contains(Directory.EnumerateFiles(Runs), file => RunRecordingFile.Read(file).Recording!.Seed == other.Seed);
        // Two saves of the player's run and one of the watched run make three files; a reused name
        // would leave fewer.
        Assert.Equal(3, Directory.EnumerateFiles(Runs).Count());
    }

    [Theory]
    [InlineData("dropped.json", true)]
    [InlineData("dropped.json", false)]
    [InlineData("missing.json", false)]
    public void A_file_given_to_the_game_plays_when_it_is_a_run_and_is_named_in_a_toast_when_not(string name, bool aRun)
    {
        RunRecording run = ReplayTests.Record(13, SceneNames.Ordinary, 1, calm: false);
        string path = Path.Combine(_data, name);
        if (name != "missing.json")
        {
            File.WriteAllText(path, aRun ? RunRecordingFile.ToJson(run) : "a holiday photo");
        }
        using var game = new GameFixture(dataDir: _data);
        game.Step(2);

        SavedRuns.Play(path);
        game.Step();
        // The seed is compared too, so a replay of some other run would not count.
        Assert.Equal(aRun, Replays.Playing is { } playing && playing.Recording.Seed == run.Seed);
        Assert.Equal(aRun ? null : string.Format(System.Globalization.CultureInfo.InvariantCulture, SavedRuns.NotPlayedText, name), OnlineGame.Windows.Toasts.Showing);
    }

    private static RectTransform WhenShown(GameFixture game)
    {
        game.Host.StepUntil(() => GameObject.Find(ReplayInterface.SaveRunName) is { ActiveInHierarchy: true }, 600);
        return GameObject.Find(ReplayInterface.SaveRunName)!.GetComponent<RectTransform>()!;
    }

    /// <summary>Presses the save control and returns the toast it brings up.</summary>
    private static string SaveAndToast(GameFixture game, RectTransform save)
    {
        // Waits until an earlier toast has gone, so the text read below belongs to this click.
        game.Host.StepUntil(() => OnlineGame.Windows.Toasts.Showing is null, 300);
        game.Host.Click(save);
        game.Step();
        return Assert.IsType<string>(OnlineGame.Windows.Toasts.Showing);
    }
}

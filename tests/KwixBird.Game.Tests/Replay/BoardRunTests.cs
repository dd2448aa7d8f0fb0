/*
 * Opens the leaderboard view against an embedded server, picks a rival's row and checks that the
 * run behind it is replayed, or that a toast explains why it cannot be. The first test goes
 * through both boards, by click and by keyboard, and checks that stopping a replay returns the
 * player's own result. The second puts a proxy between game and server to spoil just the fetch of
 * the run. Both open the view through OpenBoard, and each test has its own data folder.
 */
using KwixBird.Game.Scenes;
using KwixBird.Game.Tests.Online;
using KwixBird.Platform;
using KwixBird.Protocol;
using KwixBird.Services.GameServices;

namespace KwixBird.Game.Tests.Replay;

/// <summary>The run behind a row of the leaderboard view, fetched from the real embedded server and watched in the game.</summary>
public sealed class BoardRunTests : IDisposable
{
    /// <summary>
    /// Shared by the rival's daily recording and the game's clock, so that both fall on the same
    /// day.
    /// </summary>
    private readonly DateTime _now = DateTime.UtcNow;
    private readonly string _data = Directory.CreateTempSubdirectory("kwixbird-board-runs-").FullName;

    /// <summary>
    /// xUnit builds an instance for each test and disposes it afterwards, when the game declared
    /// with using inside the test has already closed and released the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void A_row_of_either_board_plays_its_run_under_the_replay_line_and_stop_gives_the_player_their_own_run_back()
    {
        RunRecording rivals = AutopilotRecording.DailyRun(_now, letGoAfter: 500);
        using var server = new OnlineServer();
        // With 40 points against the player's 7, the rival holds the first row, which the test
        // clicks.
        server.AddPlayer("all-time-rival", 40);
        DailyOnlineTests.PostDaily(server, "daily-rival", rivals);
        using GameFixture game = OnlineGame.SignedIn(server.Url, _data, _now);
        GameServicesWindows windows = OnlineGame.Windows;
        game.EndRunWith(7);

        OpenBoard(game, windows);
        game.Host.Click(windows.Leaderboard.Rows[0].GameObject.GetComponent<RectTransform>()!);
        game.StepUntil(() => Replays.Playing is not null);
        Assert.Equal(40, Replays.Playing!.Recording.Score);
        Assert.False(windows.Leaderboard.IsOpen);
        Assert.NotNull(GameObject.Find("ReplayStop"));
        Replays.Stop();
        game.Step(2);
        Assert.Null(Replays.Playing);
        // The player's 7 is back on the panel, not the 40 of the watched run.
        Assert.Equal("7", game.Object("GameOverPanel/EndScore").GetComponent<Text>()!.Value);

        windows = OnlineGame.Windows;
        OpenBoard(game, windows);
        game.Host.Click(GameObject.Find($"LeaderboardView/Frame/{DailyInterface.BoardTabName}")!.GetComponent<RectTransform>()!);
        game.StepUntil(() => windows.Leaderboard.Title.Value == DailyBoardTab.DailyTitle);
        Button row = windows.Leaderboard.Rows[0].GameObject.GetComponent<Button>()!;
        // Moves the focus by keyboard, one Up and then Downs, until it reaches the row. The limit
        // of 16 presses keeps a row that cannot be reached from looping forever; the assertion
        // below then fails.
        for (int i = 0; i < 16 && Runtime.Current.Ui.Focused != row; i++)
        {
            game.Host.PressKey(i == 0 ? KeyCode.UpArrow : KeyCode.DownArrow);
            game.Step();
        }
        Assert.Same(row, Runtime.Current.Ui.Focused);
        game.Host.PressKey(KeyCode.Return);
        game.StepUntil(() => Replays.Playing is not null);
        ReplayPlayer playing = Replays.Playing!;
        // Seed and day together identify the daily rival's run.
        Assert.Equal((rivals.Seed, rivals.Daily), (playing.Recording.Seed, playing.Recording.Daily));
        playing.SkipToEnd();
        // The step limit grows with the recording's length, with 600 steps to spare.
        game.StepUntil(() => playing.Outcome is not null, rivals.EndFrame + 600);
        Assert.True(playing.Outcome!.Matches, playing.Outcome.ToString());
        Assert.Equal(rivals.Score, playing.Outcome.Score);
    }

    /// <summary>
    /// A status of 0 is no HTTP answer but tells the test to shut the proxy, which makes the server
    /// unreachable. The other rows are served as they stand.
    /// </summary>
    public static TheoryData<int, string, string> Unwatchable => new()
    {
        { 404, """{"status":404}""", GameServicesErrors.NoRun },
        { 200, """{"format":999,"rules":1}""", BoardRuns.CannotPlayText },
        { 200, "not a recording", BoardRuns.CannotPlayText },
        { 0, string.Empty, GameServicesErrors.Unreachable },
    };

    [Theory]
    [MemberData(nameof(Unwatchable))]
    public void A_run_that_cannot_be_fetched_or_played_says_so_and_leaves_the_board_as_it_was(int status, string answer, string toast)
    {
        using var server = new OnlineServer();
        long rival = server.AddPlayer("all-time-rival", 40);
        using var proxy = new RecordingProxy(server.Url);
        using GameFixture game = OnlineGame.SignedIn(proxy.Url, _data);
        GameServicesWindows windows = OnlineGame.Windows;
        OpenBoard(game, windows);
        // Taken as text before the click, so the comparison at the end does not depend on row
        // objects that may have changed since.
        List<string> shown = [.. windows.Leaderboard.Rows.Where(r => r.GameObject.ActiveSelf).Select(r => r.Value)];
        if (status == 0)
        {
            // Done only after the board has loaded through the proxy. The second Dispose at the
            // end of the test returns at once, because the listener no longer listens.
            proxy.Dispose();
        }
        else
        {
            // Bound to the path of this rival's run, so other requests still reach the real
            // server.
            proxy.AnswerOnce(Routes.LeaderboardRunOf(SocialManager.leaderboardID, rival), status, answer);
        }

        game.Host.Click(windows.Leaderboard.Rows[0].GameObject.GetComponent<RectTransform>()!);
        game.StepUntil(() => windows.Toasts.Showing == toast, 600);
        Assert.True(windows.Leaderboard.IsOpen);
        Assert.Equal(shown, [.. windows.Leaderboard.Rows.Where(r => r.GameObject.ActiveSelf).Select(r => r.Value)]);
        Assert.Null(Replays.Playing);
    }

    private static void OpenBoard(GameFixture game, GameServicesWindows windows)
    {
        // Receives the error if the view closes instead of opening. Waiting for either outcome
        // ends the wait early on failure, and the assertion then reports that error as its
        // message.
        string? closed = null;
        GameServices.ShowLeaderboard(SocialManager.leaderboardID, error => closed = error);
        game.StepUntil(() => windows.Leaderboard.IsOpen || closed is not null);
        Assert.True(windows.Leaderboard.IsOpen, closed);
    }
}

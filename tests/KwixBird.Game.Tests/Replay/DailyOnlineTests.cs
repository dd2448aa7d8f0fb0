/*
 * Runs game launches against a server in the same process, with one data directory per test, so a
 * waiting run written by the test or left by an earlier launch is found at the next sign-in.
 * Launch brings a game to the signed-in state, DailyBoard asks the server directly over HTTP so
 * that the result does not rest on the game's own view, and PostDaily stands for a second player.
 * Sending takes time, so tests step the game until a callback, a window title or a change on disk
 * shows the outcome.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using KwixBird.Game.Scenes;
using KwixBird.Game.Tests.Online;
using KwixBird.Platform;
using KwixBird.Services.GameServices;

namespace KwixBird.Game.Tests.Replay;

/// <summary>The daily challenge online, against the real embedded server: the waiting run sent at sign-in, and the day's board in the leaderboard view.</summary>
public sealed class DailyOnlineTests : IDisposable
{
    /// <summary>
    /// Read once per test, as xUnit builds a new instance for each, so the recordings, the game's
    /// clock and the board's address agree on the day even if midnight passes meanwhile.
    /// </summary>
    private readonly DateTime _now = DateTime.UtcNow;
    private readonly string _data = Directory.CreateTempSubdirectory("kwixbird-daily-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private string Pending => Path.Combine(_data, DailyChallenge.PendingFileName);

    private string Day => DailyChallenge.DayText(DailyChallenge.DayOf(_now));

    /// <summary>A launch of the install in <see cref="_data"/> on today's real date, the one the server keeps its boards by.</summary>
    private GameFixture Launch(OnlineServer server)
    {
        // Comes before the fixture is built, so a second launch within one test begins as a new
        // process would and takes its past from the files in the data directory.
        ProgramState.Reset();
        GameFixture game = new(utc: _now, options: OnlineGame.Options(server.Url), dataDir: _data);
        game.Step();
        // The prompt is answered only if it opened, since a later launch on the same data may sign
        // in without asking. Either way the method returns only once signed in.
        if (OnlineGame.Windows.Prompt.IsOpen)
        {
            game.AnswerPrompt(signIn: true);
        }
        game.StepUntil(() => GameServices.IsSignedIn);
        return game;
    }

    private List<(long Rank, string Name, long Score)> DailyBoard(OnlineServer server)
    {
        // A run is accepted before its result is on the board, so the server must settle first or
        // the rows could be read too early.
        server.Settle();
        using JsonDocument top = JsonDocument.Parse(OnlineServer.Http.GetStringAsync(new Uri(new Uri(server.Url), $"v1/daily/{Day}/top")).Result);
        return [.. top.RootElement.GetProperty("rows").EnumerateArray().Select(r => (r.GetProperty("rank").GetInt64(), r.GetProperty("display_name").GetString()!, r.GetProperty("score").GetInt64()))];
    }

    [Fact]
    public void A_waiting_daily_run_reaches_the_days_board_at_the_next_sign_in_and_a_forged_one_is_set_aside()
    {
        RunRecording run = AutopilotRecording.DailyRun(_now, letGoAfter: 600);
        using var server = new OnlineServer(playsBack: true);
        RunRecordingFile.Write(Pending, run);
        string name;
        using (GameFixture game = Launch(server))
        {
            // The waiting file going away is the sign that the send is complete. The step limit is
            // high because the server plays the run back while the game keeps stepping.
            game.StepUntil(() => !File.Exists(Pending), 1_000_000);
            name = GameServices.DisplayName!;
        }
        Assert.Equal([(1L, name, (long)run.Score)], DailyBoard(server));

        // The marks are raised along with the final score, so the recording agrees with itself: a
        // run of 12 claims 21, and its last mark says 21 too. Only playing it back can show that
        // the claim is false.
        RunRecordingFile.Write(Pending, run with { Score = run.Score + 9, Marks = [.. run.Marks.Select(m => m with { Score = m.Score + 9 })] });
        using (GameFixture again = Launch(server))
        {
            again.StepUntil(() => Directory.EnumerateFiles(_data, DailyChallenge.PendingFileName + ".corrupt-*").Any(), 1_000_000);
        }
        Assert.False(File.Exists(Pending));
        // The board must still hold the first run's row with its true score, so the refused run
        // neither replaced it nor added a second one.
        Assert.Equal([(1L, name, (long)run.Score)], DailyBoard(server));
    }

    [Fact]
    public void A_scoring_run_quit_midway_uses_up_the_days_try_so_the_next_daily_run_is_practice_and_nothing_reaches_the_days_board()
    {
        using var server = new OnlineServer();
        using (GameFixture game = Launch(server))
        {
            StartDailyRun(game, "DAILY CHALLENGE");
            // The day is already in the settings file while the run is under way, not first at its
            // end. That is why quitting midway cannot give the try back.
            using (JsonDocument stored = JsonDocument.Parse(File.ReadAllText(game.Runtime.Settings.FilePath!)))
            {
                Assert.Equal(Day, stored.RootElement.GetProperty(DailyChallenge.PlayedDayKey).GetString());
            }
            game.Step(60);
            game.Host.PressKey(KeyCode.Escape);
            game.Step();
            Assert.Equal("DAILY RUN UNDER WAY", GameObject.Find($"{PauseMenuBuilder.WindowName}/Frame/Rows/DailyChallenge/Label")!.GetComponent<Text>()!.Value);
            game.Host.Click(GameObject.Find($"{PauseMenuBuilder.WindowName}/Frame/Rows/Quit")!.GetComponent<RectTransform>()!);
            Assert.True(game.Runtime.Window.QuitRequested);
            // The run had not ended when the quit was asked for, so no finished recording and no
            // score exist for the day.
            Assert.False(GameController.GameOver);
            // The click only raises QuitRequested here; the test carries out the quit itself
            // before the fixture is disposed.
            game.Runtime.Quit();
        }

        using (GameFixture again = Launch(server))
        {
            StartDailyRun(again, "DAILY: 0 (PRACTICE)");
            RunRecorder practice = GameObject.Find(nameof(RunRecorder))!.GetComponent<RunRecorder>()!;
            // StartDailyRun leaves the bird held in place. Making its body dynamic again lets it
            // fall, which ends the practice run.
            again.Bird.GameObject.GetComponent<Rigidbody2D>()!.IsKinematic = false;
            again.StepUntil(() => practice.Finished is not null, 600);
            // A practice run is still recorded under the day, yet it leaves the day's score at 0
            // and writes no waiting file, so there is nothing to send.
            Assert.Equal(Day, practice.Finished!.Daily);
            Assert.Equal(0, DailyChallenge.TodaysScore(again.Runtime));
            Assert.False(File.Exists(Pending));
            DailySendOutcome? sent = null;
            // No step follows the call, so with nothing waiting the callback must be invoked
            // before Send returns.
            PendingDailyRun.Send(again.Runtime, outcome => sent = outcome);
            Assert.Equal(DailySendOutcome.NothingWaiting, sent);
        }
        Assert.Empty(DailyBoard(server));
    }

    /// <summary>Starts a daily run from the ready screen's control, which says <paramref name="control"/>, and holds the bird where it is.</summary>
    private static void StartDailyRun(GameFixture game, string control)
    {
        Assert.Equal(control, GameObject.Find("DailyLabel")!.GetComponent<Text>()!.Value);
        game.Host.Click(GameObject.Find(DailyInterface.ButtonName)!.GetComponent<RectTransform>()!);
        game.Step();
        Assert.True(Replays.DailyRun);
        game.StartRun();
    }

    [Fact]
    public void The_leaderboard_views_daily_tab_shows_the_days_top_and_the_players_rank_and_goes_back_to_the_all_time_board()
    {
        RunRecording rivals = AutopilotRecording.DailyRun(_now, letGoAfter: 900);
        RunRecording mine = AutopilotRecording.DailyRun(_now, letGoAfter: 500);
        using var server = new OnlineServer();
        string rival = PostDaily(server, "daily-rival", rivals);
        using GameFixture game = Launch(server);
        GameServicesWindows windows = OnlineGame.Windows;
        RectTransform tab = OpenBoard(game, windows);

        List<string> allTime = Shown(windows);
        Assert.Equal("TOP M8S", windows.Leaderboard.Title.Value);
        game.Host.Click(tab);
        game.StepUntil(() => windows.Leaderboard.Title.Value == DailyBoardTab.DailyTitle);
        Assert.Equal([$"#1  {rival}  {rivals.Score}", DailyBoardTab.NoRankText], Shown(windows));
        Assert.Empty(Interface.LayoutAudit.Faults(game.Runtime));
        game.Host.Click(tab);
        // There is no StepUntil on the way back: the all-time title and rows must return with the
        // click, without waiting for an answer from the server.
        Assert.Equal("TOP M8S", windows.Leaderboard.Title.Value);
        Assert.Equal(allTime, Shown(windows));
        windows.Leaderboard.Close();

        RunRecordingFile.Write(Pending, mine);
        DailySendOutcome? sent = null;
        PendingDailyRun.Send(game.Runtime, outcome => sent = outcome);
        game.StepUntil(() => sent is not null);
        // The first send only hands the run over for playback. The file must outlast that answer,
        // because the later sends read the run from it again.
        Assert.Equal(DailySendOutcome.Checking, sent);
        Assert.True(File.Exists(Pending), "a run under playback stays waiting");
        Assert.Equal(DailySendOutcome.Stored, SendUntilPlayedBack(game));
        tab = OpenBoard(game, windows);
        Assert.Equal(DailyBoardTab.TabText, tab.GameObject.GetComponent<DailyBoardTab>()!.Label.Value);
        game.Host.Click(tab);
        game.StepUntil(() => windows.Leaderboard.Title.Value == DailyBoardTab.DailyTitle);

        // Either run may score higher, so both orders are accepted. With 3 against the rival's 7,
        // the rival is #1 and the player's marked row is #2, at index 1. A tie puts the rival
        // first, whose run was posted earlier.
        bool ahead = mine.Score > rivals.Score;
        string myRow = $"> #{(ahead ? 1 : 2)}  {GameServices.DisplayName}  {mine.Score}";
        string rivalRow = $"#{(ahead ? 2 : 1)}  {rival}  {rivals.Score}";
        Assert.Equal(ahead ? [myRow, rivalRow] : [rivalRow, myRow], Shown(windows));
        Assert.Equal(KwixBird.Game.Content.Palette.Text.Yellow.ToColor(), windows.Leaderboard.Rows[ahead ? 0 : 1].Color);
    }

    /// <summary>Sends the waiting run again, as the game does, until the server has played it back.</summary>
    private static DailySendOutcome SendUntilPlayedBack(GameFixture game)
    {
        // Each round sends once and waits for its answer. The 50 ms sleep gives the server real
        // time, which stepping the game does not. After 200 rounds, at least 10 seconds of
        // sleeping, Checking is returned and the caller's comparison with Stored fails.
        for (int resend = 0; resend < 200; resend++)
        {
            DailySendOutcome? sent = null;
            PendingDailyRun.Send(game.Runtime, outcome => sent = outcome);
            game.StepUntil(() => sent is not null);
            if (sent != DailySendOutcome.Checking)
            {
                return sent!.Value;
            }
            Thread.Sleep(50);
        }
        return DailySendOutcome.Checking;
    }

    /// <summary>
    /// Waits for the view to open before looking up the tab, and is called again after the view was
    /// closed, so the tab is looked up afresh.
    /// </summary>
    private static RectTransform OpenBoard(GameFixture game, GameServicesWindows windows)
    {
        GameServices.ShowLeaderboard(SocialManager.leaderboardID);
        game.StepUntil(() => windows.Leaderboard.IsOpen);
        return GameObject.Find($"LeaderboardView/Frame/{DailyInterface.BoardTabName}")!.GetComponent<RectTransform>()!;
    }

    /// <summary>
    /// The view keeps unused rows inactive in its list; counting them would add rows that the
    /// player does not see.
    /// </summary>
    private static List<string> Shown(GameServicesWindows windows) =>
        [.. windows.Leaderboard.Rows.Where(row => row.GameObject.ActiveSelf).Select(row => row.Value)];

    /// <summary>Another player's scoring daily run, sent as the game sends one; returns that player's display name.</summary>
    internal static string PostDaily(OnlineServer server, string device, RunRecording run)
    {
        var address = new Uri(server.Url);
        using HttpResponseMessage auth = OnlineServer.Http.PostAsJsonAsync(new Uri(address, "v1/auth/device"), new { device_id = device, device_secret = "secret-of-" + device }).Result;
        using JsonDocument answer = JsonDocument.Parse(auth.Content.ReadAsStringAsync().Result);
        // The body is put together as text because ToJson already returns JSON; passing it through
        // a serializer would turn the recording into a quoted string instead of an object under
        // "replay".
        using var post = new HttpRequestMessage(HttpMethod.Post, new Uri(address, $"v1/daily/{run.Daily}/scores"))
        {
            Content = new StringContent($"{{\"replay\":{RunRecordingFile.ToJson(run)}}}", System.Text.Encoding.UTF8, "application/json"),
        };
        post.Headers.Authorization = new("Bearer", answer.RootElement.GetProperty("access_token").GetString());
        using HttpResponseMessage posted = OnlineServer.Http.Send(post);
        Assert.Equal(HttpStatusCode.Accepted, posted.StatusCode);
        server.Settle();
        return answer.RootElement.GetProperty("display_name").GetString()!;
    }
}

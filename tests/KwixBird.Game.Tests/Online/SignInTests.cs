/*
 * Launches the game against an embedded server, a scripted one or no server at all, and checks
 * what sign-in shows, stores and sends. Tests that span two launches pass the same data folder to
 * both and dispose the first game before starting the second, so the stored state is what links
 * them. The NO_AUTH preference records the player's refusal: 1 after declining, 0 after a sign-in
 * or a button attempt, absent while nothing has been decided. The last class checks that signing
 * in during a recorded run does not disturb its playback.
 */
using KwixBird.Platform;
using KwixBird.Services.GameServices;
using KwixBird.Tests.Shared;

namespace KwixBird.Game.Tests.Online;

/// <summary>The automatic sign-in of a launch, against the real embedded server.</summary>
public sealed class SignInTests
{
    /// <summary>
    /// The first launch must ask and the second must not, with only the data folder carried between
    /// them.
    /// </summary>
    [Fact]
    public void First_launch_asks_once_without_a_toast_and_accepting_signs_in_then_later_launches_sign_in_without_asking()
    {
        using var server = new OnlineServer();
        string data = Directory.CreateTempSubdirectory("kwixbird-install-").FullName;
        using (GameFixture game = OnlineGame.Launch(server.Url, data))
        {
            game.Step();
            GameServicesWindows windows = OnlineGame.Windows;
            Assert.True(windows.Prompt.IsOpen);
            Assert.Null(windows.Toasts.Showing);
            game.Click(windows.SignInButton);
            game.StepUntil(() => GameServices.IsSignedIn);
            // The default is 0 as well, so this rules out a stored refusal but does not prove that
            // the key exists.
            Assert.Equal(0, PlayerPrefs.GetInt(SocialManager.NO_AUTH, 0));
            Assert.False(string.IsNullOrEmpty(GameServices.DisplayName));
            Assert.Equal($"Signed in as {GameServices.DisplayName}", windows.Toasts.Showing);
        }
        using (GameFixture again = OnlineGame.Launch(server.Url, data))
        {
            again.Step();
            Assert.False(OnlineGame.Windows.Prompt.IsOpen);
            again.StepUntil(() => GameServices.IsSignedIn);
            // The greeting toast belongs to the accepted prompt; a sign-in that happens by itself
            // stays silent.
            Assert.Null(OnlineGame.Windows.Toasts.Showing);
        }
    }
}

/// <summary>Declines, button sign-ins and the offline game.</summary>
public sealed class SignInFailureTests
{
    /// <summary>
    /// Declines in one launch and looks for the effect in the next, over the same data folder.
    /// </summary>
    [Fact]
    public void Declining_the_first_prompt_stores_the_refusal_and_the_next_launch_neither_asks_nor_signs_in()
    {
        using var server = new OnlineServer();
        string data = Directory.CreateTempSubdirectory("kwixbird-install-").FullName;
        using (GameFixture game = OnlineGame.Launch(server.Url, data))
        {
            game.Step();
            game.AnswerPrompt(signIn: false);
            game.Step(3);
            // The default is 0, so a 1 can only come from the stored refusal.
            Assert.Equal(1, PlayerPrefs.GetInt(SocialManager.NO_AUTH, 0));
            Assert.Null(OnlineGame.Windows.Toasts.Showing);
            Assert.False(GameServices.IsSignedIn);
        }
        using (GameFixture again = OnlineGame.Launch(server.Url, data))
        {
            // Several steps are run so that a prompt or sign-in started a little late would still
            // be caught.
            again.Step(5);
            Assert.False(OnlineGame.Windows.Prompt.IsOpen);
            Assert.False(GameServices.IsSignedIn);
        }
    }

    /// <summary>
    /// Declines twice: first at the launch prompt, which stores the refusal, then at the prompt a
    /// button brings up, which must clear it again.
    /// </summary>
    [Fact]
    public void A_button_sign_in_that_fails_shows_only_its_error_toast_and_clears_the_refusal()
    {
        using var server = new OnlineServer();
        using GameFixture game = OnlineGame.Launch(server.Url);
        game.Step();
        game.AnswerPrompt(signIn: false);
        game.EndRunWith(12);
        game.Seconds(2);

        Buttons.Instance!.Share();
        Assert.Equal(SocialManager.AuthenticatingText, OnlineGame.Windows.Toasts.Showing);
        game.AnswerPrompt(signIn: false);
        // Time for the authenticating toast to give way to the error.
        game.Seconds(2.1);

        Assert.Equal(GameServicesErrors.Declined, OnlineGame.Windows.Toasts.Showing);
        Assert.False(OnlineGame.Windows.Leaderboard.IsOpen);
        // The default is 1 here, so the 0 must really have been stored; a missing key would fail.
        Assert.Equal(0, PlayerPrefs.GetInt(SocialManager.NO_AUTH, 1));
    }

    /// <summary>
    /// Each row holds a label, the status, the body, the delay in seconds and the expected toast.
    /// In the last row the 2 second delay outlasts the test's limit of 500 ms, so the body is never
    /// used and the result is Unreachable.
    /// </summary>
    public static TheoryData<string, int, string, double, string> BadSignIns => new()
    {
        { "garbage", 200, "<html>hi</html>", 0, GameServicesErrors.BadAnswer },
        { "a member missing", 200, """{"player_id":1,"display_name":"x"}""", 0, GameServicesErrors.BadAnswer },
        { "a refusal", 401, """{"status":401}""", 0, GameServicesErrors.Refused },
        { "too slow", 200, "{}", 2, GameServicesErrors.Unreachable },
    };

    /// <summary>
    /// Meets the bad answer twice, first through the launch prompt and then through the
    /// achievements button, and expects the toast only from the button.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadSignIns))]
    public void A_sign_in_the_server_answers_badly_ends_in_the_error_toast_and_no_view(string fault, int status, string body, double delay, string error)
    {
        using var scripted = new ScriptedServer();
        scripted.Answers("/v1/auth/device", () => new ScriptedServer.Answer(status, body, Delay: TimeSpan.FromSeconds(delay)));
        using GameFixture game = OnlineGame.Launch(scripted.Url);
        // Set before the first step, so that the limit already holds for the sign-in sent after
        // the prompt.
        game.Runtime.Web.TimeLimit = TimeSpan.FromMilliseconds(500);
        game.Step();
        game.AnswerPrompt(signIn: true);
        game.Step(2);
        // An answer, even a bad one, leaves the key stored. A timeout leaves it absent, so the
        // expected value is false for the Unreachable row and true for the other three.
        Assert.Equal(error != GameServicesErrors.Unreachable, PlayerPrefs.HasKey(SocialManager.NO_AUTH));
        game.EndRunWith(3);
        game.Seconds(2);

        Buttons.Instance!.Achieve();
        game.Seconds(2.1);

        Assert.Equal(error, OnlineGame.Windows.Toasts.Showing);
        Assert.False(OnlineGame.Windows.AchievementsView.IsOpen, fault);
        Assert.False(GameServices.IsSignedIn);
        Assert.Empty(game.Runtime.Errors);
    }

    /// <summary>
    /// A server that is too slow must not count as a refusal: the player's consent survives, and
    /// the next launch signs in on it.
    /// </summary>
    [Fact]
    public void An_automatic_sign_in_the_server_never_answers_stores_nothing_and_the_next_launch_signs_in_without_asking()
    {
        string data = Directory.CreateTempSubdirectory("kwixbird-install-").FullName;
        using (var scripted = new ScriptedServer())
        {
            // The 2 second delay is well beyond the 300 ms limit set below, so the game gives up
            // before the answer comes.
            scripted.Answers("/v1/auth/device", () => new ScriptedServer.Answer(200, "{}", Delay: TimeSpan.FromSeconds(2)));
            using GameFixture game = OnlineGame.Launch(scripted.Url, data);
            game.Runtime.Web.TimeLimit = TimeSpan.FromMilliseconds(300);
            game.Step();
            game.AnswerPrompt(signIn: true);
            game.Step(2);
            Assert.False(GameServices.IsSignedIn);
            // No key at all is expected, since a stored refusal would keep the next launch from
            // signing in.
            Assert.False(PlayerPrefs.HasKey(SocialManager.NO_AUTH));
        }
        using var server = new OnlineServer();
        using GameFixture again = OnlineGame.Launch(server.Url, data);
        again.Step();
        Assert.False(OnlineGame.Windows.Prompt.IsOpen);
        again.StepUntil(() => GameServices.IsSignedIn);
    }

    /// <summary>
    /// Covers the whole path from a declined prompt to an open board, with numbers chosen so that
    /// the player comes last.
    /// </summary>
    [Fact]
    public void The_leaderboard_button_while_signed_out_signs_in_posts_the_score_and_opens_the_board_with_the_players_row_marked()
    {
        using var server = new OnlineServer();
        for (int i = 0; i < 14; i++)
        {
            // The scores run from 16 to 29, so 14 players stand above the player's 15. That gives
            // the player rank 15 and puts 29 in the first row.
            server.AddPlayer($"other-{i}", 16 + i);
        }
        using GameFixture game = OnlineGame.Launch(server.Url);
        game.Step();
        game.AnswerPrompt(signIn: false);
        game.EndRunWith(15);
        game.Seconds(2);

        game.Click(GameObject.Find(ObjectNames.LeaderboardButton)!.GetComponent<Button>()!);
        Assert.Equal(SocialManager.AuthenticatingText, OnlineGame.Windows.Toasts.Showing);
        game.AnswerPrompt(signIn: true);
        Window board = OnlineGame.Windows.Leaderboard;
        game.StepUntil(() => board.IsOpen);

        List<string> rows = [.. board.Rows.Where(r => r.GameObject.ActiveSelf).Select(r => r.Value)];
        // The top rows, one separator, the neighbours above the player and the player's own row.
        // Nobody ranks below, so no rows follow.
        Assert.Equal(GameServices.TopRows + 1 + GameServices.RowsAround + 1, rows.Count);
        Assert.Equal(". . .", rows[GameServices.TopRows]);
        Assert.StartsWith("#1  ", rows[0], StringComparison.Ordinal);
        Assert.EndsWith("  29", rows[0], StringComparison.Ordinal);
        // The marker must be on exactly one row, which the checks below place last.
        string mine = Assert.Single(rows, r => r.StartsWith("> ", StringComparison.Ordinal));
        Assert.Equal($"> #15  {GameServices.DisplayName}  15", mine);
        Assert.Equal(mine, rows[^1]);
        Assert.Contains((GameServices.DisplayName!, 15L), server.Top());

        game.Runtime.Input.QueueKeyPress(KeyCode.Escape);
        game.Step();
        Assert.False(board.IsOpen);
    }

    /// <summary>
    /// Launches with the word offline in place of an address, and expects the buttons to explain
    /// themselves without an error in the runtime.
    /// </summary>
    [Fact]
    public void Offline_there_is_no_prompt_no_refusal_stored_and_the_buttons_answer_with_a_toast()
    {
        using GameFixture game = OnlineGame.Launch("offline");
        game.Step(3);
        Assert.False(OnlineGame.Windows.Prompt.IsOpen);
        Assert.False(PlayerPrefs.HasKey(SocialManager.NO_AUTH));
        Assert.False(GameObject.Find("BannerProxy")!.GetComponent<BannerProxy>()!.Banner.ActiveSelf);

        game.EndRunWith(3);
        game.Seconds(2);
        Buttons.Instance!.Achieve();
        game.Seconds(2.1);
        Assert.Equal(GameServicesErrors.Unavailable, OnlineGame.Windows.Toasts.Showing);
        Assert.Empty(game.Runtime.Errors);
    }

    /// <summary>
    /// Makes a run of 27 and then one of 20 without a server, so the score kept for later has to be
    /// the best and not the latest.
    /// </summary>
    [Fact]
    public void A_best_run_made_offline_reaches_the_board_at_the_first_sign_in_online()
    {
        using var server = new OnlineServer();
        string data = Directory.CreateTempSubdirectory("kwixbird-install-").FullName;
        using (GameFixture offline = OnlineGame.Launch("offline", data))
        {
            offline.EndRunWith(27);
            offline.Seconds(2);
            Buttons.Instance!.Restart();
            offline.Step(2);
            offline.EndRunWith(20);
        }
        using (GameFixture online = OnlineGame.SignedIn(server.Url, data))
        {
            online.Step(3);
            Assert.Equal([(GameServices.DisplayName!, 27L)], server.Top());
            // The value is -1 once no score is left waiting, so the 27 will not be sent again.
            Assert.Equal(-1, GameServices.PendingScore(SocialManager.leaderboardID));
        }
    }
}

/// <summary>The online parts and the recording of a run.</summary>
public sealed class OnlineReplayTests
{
    /// <summary>
    /// Records an autopilot run that has the sign-in prompt and server traffic around it, then
    /// replays it with no server and expects the same outcome.
    /// </summary>
    [Fact]
    public void A_run_whose_ready_screen_asked_to_sign_in_plays_back_offline_to_its_score()
    {
        RunRecording recorded;
        using (var server = new OnlineServer())
        using (GameFixture game = OnlineGame.Launch(server.Url, autoplay: true))
        {
            game.StepUntil(() => GameServices.IsSignedIn);
            RunRecorder recorder = GameObject.Find(nameof(RunRecorder))!.GetComponent<RunRecorder>()!;
            game.Host.StepUntil(() => recorder.Frame >= 600);
            // The autopilot plays until at least frame 600 and is then switched off, so the run
            // ends without input and the recorder gets a finished recording.
            GameObject.Find(nameof(Autopilot))!.SetActive(false);
            game.Host.StepUntil(() => recorder.Finished is not null);
            recorded = recorder.Finished!;
        }
        // A run without points could match on playback without showing much.
        Assert.True(recorded.Score > 0, "the autopilot scored");

        // Both the game and the server are disposed by now; the reset clears the program's state
        // before the playback starts without a scene.
        ProgramState.Reset();
        using var playback = new GameFixture(scene: null);
        ReplayOutcome outcome = ReplayCheck.Run(playback.Host, recorded);
        Assert.True(outcome.Matches, outcome.ToString());
    }
}

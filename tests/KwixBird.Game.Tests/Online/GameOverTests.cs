/*
 * Checks what a finished run sends to the server and what the player then sees: unlocked
 * achievements, posted scores, the leaderboard and scores kept while no server can be reached.
 * Most tests start from OnlineGame.SignedIn, end a run with a chosen score through EndRunWith and
 * step a few frames so that the answers arrive. They then compare the static counters in
 * OnlineStats with the server's own board. Reading that board through Top first waits for the
 * queued runs to be confirmed. The last class lets the autopilot go through the same online steps
 * by itself.
 */
using KwixBird.Platform;
using KwixBird.Services.GameServices;
using KwixBird.Tests.Shared;

namespace KwixBird.Game.Tests.Online;

/// <summary>The game-over reports and the achievements button while signed in, against the real embedded server.</summary>
public sealed class GameOverTests
{
    /// <summary>
    /// Pairs of a score and the achievements it earns, placed on both sides of the steps: 68 earns
    /// none and 69 the first, 419 two and 420 three, 1336 four and 1337 all five.
    /// </summary>
    public static TheoryData<int, int> Scores => new()
    {
        { 0, 0 }, { 68, 0 }, { 69, 1 }, { 360, 2 }, { 419, 2 }, { 420, 3 }, { 666, 4 }, { 1336, 4 }, { 1337, 5 },
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void A_game_over_while_signed_in_unlocks_what_the_score_earned_silently_and_posts_the_score(int score, int unlocked)
    {
        // The run ends within moments of starting, so the server must accept a high score without
        // the play time behind it.
        using var server = new OnlineServer(anyScoreAtOnce: true);
        using GameFixture game = OnlineGame.SignedIn(server.Url);
        game.EndRunWith(score);
        game.Step(3);

        Assert.Equal(unlocked, OnlineStats.AchievementsUnlocked);
        Assert.Equal(1, OnlineStats.ScorePosts);
        Assert.Equal([(GameServices.DisplayName!, (long)score)], server.Top());
        // SignedIn has already waited for its own toast to go, so a toast here could come only
        // from the game over.
        Assert.Null(OnlineGame.Windows.Toasts.Showing);
        Assert.False(OnlineGame.Windows.AchievementsView.IsOpen);
    }

    /// <summary>
    /// With nothing earned the button still opens the view once; with five earned, each successful
    /// report opens it, giving five.
    /// </summary>
    [Theory]
    [InlineData(68, 0, 1)]
    [InlineData(1337, 5, 5)]
    public void The_achievements_button_reports_each_earned_one_and_opens_the_view_after_each_success(int score, int unlocked, int views)
    {
        using var server = new OnlineServer(anyScoreAtOnce: true);
        using GameFixture game = OnlineGame.SignedIn(server.Url);
        game.EndRunWith(score);
        game.Seconds(2);
        // Taken before the button is pressed, so that the unlocks of the silent game-over report
        // are told apart from what the button reports.
        int silent = OnlineStats.AchievementsUnlocked;

        Buttons.Instance!.Achieve();
        game.Step(4);

        Assert.Equal(unlocked, silent);
        Assert.Equal(views, OnlineStats.AchievementViews);
        Window view = OnlineGame.Windows.AchievementsView;
        Assert.True(view.IsOpen);
        Text[] labels = OnlineGame.Windows.AchievementLabels;
        for (int i = 0; i < labels.Length; i++)
        {
            // The labels stand in the order of earning: the first ones, as many as are unlocked,
            // must say so and the rest must not. At 68 that is no label, at 1337 the first five.
            Assert.Equal(i < unlocked, labels[i].Value.Contains("UNLOCKED", StringComparison.Ordinal));
        }
        game.Click(view.CloseButton);
        Assert.False(view.IsOpen);
    }

    /// <summary>
    /// A refresh answered with 200 leaves the sign-in count at one. A refused refresh forces a
    /// second device sign-in, so the count becomes two.
    /// </summary>
    [Theory]
    [InlineData(200, 1)]
    [InlineData(401, 2)]
    public void A_token_the_server_no_longer_takes_is_renewed_by_refresh_or_else_a_sign_in_without_asking_and_the_report_is_sent_again(int refreshStatus, int signIns)
    {
        using var scripted = new ScriptedServer();
        int auths = 0;
        static string Session(string token) =>
            $$"""{"player_id":7,"display_name":"DankFrog420","access_token":"{{token}}","token_type":"Bearer","expires_in":900,"refresh_token":"r-{{token}}"}""";
        // Numbers the tokens by sign-in: the first session carries "signed-1" and the refresh
        // token "r-signed-1", which the refresh request is checked for below.
        scripted.Answers("/v1/auth/device", () => new ScriptedServer.Answer(200, Session($"signed-{++auths}")));
        scripted.Answers("/v1/auth/refresh", () => new ScriptedServer.Answer(refreshStatus, refreshStatus == 200 ? Session("refreshed") : """{"status":401}"""));
        int reports = 0;
        // Only the first report is refused, whatever token it carries; the repeat succeeds.
        scripted.Answers("/v1/leaderboards/highed_scores/scores", () => ++reports == 1
            ? new ScriptedServer.Answer(401, """{"status":401}""")
            : new ScriptedServer.Answer(200, """{"leaderboard":"highed_scores","best":12,"achieved_at":"2026-06-01T12:00:00.000Z","improved":true}"""));
        using GameFixture game = OnlineGame.SignedIn(scripted.Url);

        game.EndRunWith(12);
        // The report, the refresh, a possible sign-in and the repeated report follow one another,
        // each waiting for the answer before it, so this needs more frames than a plain report.
        game.Step(8);

        // Two reports reached the server but one post is counted, so the refused attempt must not
        // add to ScorePosts.
        Assert.Equal((signIns, 2, 1), (auths, reports, OnlineStats.ScorePosts));
        Assert.Equal(["{\"refresh_token\":\"r-signed-1\"}"], scripted.BodiesSentTo("/v1/auth/refresh"));
        Assert.False(OnlineGame.Windows.Prompt.IsOpen);
        Assert.True(GameServices.IsSignedIn);
    }

    [Fact]
    public void A_best_the_server_is_still_playing_back_shows_as_checking_on_the_board_and_takes_its_rank_once_confirmed()
    {
        // Holds back the confirmation of the run until Open is called, which keeps the score in
        // its unconfirmed state for as long as the test needs.
        var playback = new GatedConfirmer();
        using var server = new OnlineServer(anyScoreAtOnce: false, playback);
        using GameFixture game = OnlineGame.SignedIn(server.Url);
        game.EndRunWith(12);
        game.Step(3);
        GameServices.ShowLeaderboard(SocialManager.leaderboardID);
        game.StepUntil(() => OnlineGame.Windows.Leaderboard.IsOpen);
        // The board itself is still empty, so its notice comes first and the player's own
        // unconfirmed best follows.
        Assert.Equal(["NO SCORES YET", GameServicesWindows.CheckingText(12)], OnlineGame.Windows.Leaderboard.Rows.Select(row => row.Value));
        OnlineGame.Windows.Leaderboard.Close();

        playback.Open();
        // Top waits for the run queue to empty, so it is called only now that the gate is open; it
        // also makes sure the score is on the board before the window is opened again.
        Assert.Equal([(GameServices.DisplayName!, 12L)], server.Top());
        GameServices.ShowLeaderboard(SocialManager.leaderboardID);
        game.StepUntil(() => OnlineGame.Windows.Leaderboard.Rows.Any(row => row.Value.Contains(GameServices.DisplayName!, StringComparison.Ordinal)));
        // Only active rows are compared, because a hidden row may still hold its earlier text.
        Assert.DoesNotContain(GameServicesWindows.CheckingText(12), OnlineGame.Windows.Leaderboard.Rows.Where(row => row.GameObject.ActiveSelf).Select(row => row.Value));
    }

    [Fact]
    public void A_score_that_cannot_reach_the_server_is_kept_for_the_next_sign_in()
    {
        string data = Directory.CreateTempSubdirectory("kwixbird-install-").FullName;
        // Not in a using statement, because the server has to go down in the middle of the test.
        var server = new OnlineServer(anyScoreAtOnce: true);
        string url = server.Url;
        using (GameFixture game = OnlineGame.SignedIn(url, data))
        {
            game.EndRunWith(5);
            game.Step(3);
            server.Dispose();
            Buttons.Instance!.Restart();
            game.Step(2);
            // Shortens the wait for a server that no longer answers. It must be set before the
            // next run ends, since that is when the report goes out.
            game.Runtime.Web.TimeLimit = TimeSpan.FromMilliseconds(500);
            game.EndRunWith(90);
            game.Step(3);
            // The 5 was sent while the server was up; the 90 beats it and could not be delivered,
            // so it is the score kept.
            Assert.Equal(90, GameServices.PendingScore(SocialManager.leaderboardID));
        }
    }

    [Fact]
    public void A_best_made_offline_reaches_the_board_with_its_run_at_the_first_sign_in()
    {
        string data = Directory.CreateTempSubdirectory("kwixbird-install-").FullName;
        // A null address launches the game without a server. This block must close the first game
        // before the second one opens the same data directory.
        using (GameFixture offline = OnlineGame.Launch(null, data))
        {
            offline.Step();
            offline.EndRunWith(90);
            offline.Step(3);
            Assert.Equal(90, GameServices.PendingScore(SocialManager.leaderboardID));
        }

        // Reusing the directory makes this a later launch of the same install, which is how the
        // kept score is found again.
        using var server = new OnlineServer(anyScoreAtOnce: true);
        using GameFixture game = OnlineGame.SignedIn(server.Url, data);
        // No run is played in this launch, so a row can come only from the score kept offline.
        game.StepUntil(() => server.Top().Count > 0);
        Assert.Equal([90L], server.Top().Select(row => row.Score));
        Assert.Empty(game.Runtime.Errors);
    }
}

/// <summary>The autopilot on the online path.</summary>
public sealed class OnlineAutopilotTests
{
    [Fact]
    public void The_autopilot_signs_in_and_after_game_overs_opens_and_closes_the_leaderboard_and_the_achievements()
    {
        using var server = new OnlineServer(anyScoreAtOnce: true);
        using GameFixture game = OnlineGame.Launch(server.Url, autoplay: true);
        game.StepUntil(() => GameServices.IsSignedIn);
        for (int death = 0; death < 3; death++)
        {
            // Waits for a run that is really under way: not game over, and the ready screen gone.
            // The autopilot starts it, so the test only steps.
            game.StepUntil(() => !GameController.GameOver && GameObject.Find(ObjectNames.ReadyScreen) is null, 600);
            game.Step(30);
            Gameplay.RunTests.KillOnGround(game);
            // The game-over flag clears once the autopilot has dealt with the windows and
            // restarted, which takes longer than a start and so gets up to 1200 frames.
            game.StepUntil(() => !GameController.GameOver, 1200);
        }

        // Over three game overs each window is opened once, not once per death.
        Assert.Equal(1, OnlineStats.LeaderboardViews);
        Assert.Equal(1, OnlineStats.AchievementViews);
        Assert.False(OnlineGame.Windows.Leaderboard.IsOpen || OnlineGame.Windows.AchievementsView.IsOpen);
        Assert.Equal(3 + 1, OnlineStats.ScorePosts); // three silent game-over posts and the leaderboard button's
        Assert.Empty(game.Runtime.Errors);
    }
}

/*
 * Plays ads in the real scene against an embedded server and checks their pacing, closing, rewards
 * and events. AdGame steps the frames and waits for requests before each one, so a test can count
 * frames instead of sleeping. Failures are staged by pointing AdNetwork.ServerAddress elsewhere
 * after start-up, when the first ads are already loaded. The first class goes through AdManager
 * and the views on screen, the second talks to AdNetwork directly with a listener.
 */
using KwixBird.Game.Tests.Online;
using KwixBird.Platform;
using KwixBird.Protocol;
using KwixBird.Services.Ads;
using KwixBird.Tests.Shared;

namespace KwixBird.Game.Tests.Ads;

public class AdManagerTests
{
    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    public void A_key_or_the_gamepad_closes_an_interstitial_once_its_close_control_shows_and_does_nothing_else(KeyCode key)
    {
        using var ads = new AdGame();
        GameController controller = ads.Game.Controller;
        controller.EndGame();
        // The interstitial comes about one second after the game over, so 1.1 s is just enough to
        // have it on screen with its close control still hidden.
        ads.Seconds(1.1);
        Assert.True(ads.Display.Interstitial.IsShowing);

        ads.Game.Host.PressKey(key);
        ads.Frames(1);
        Assert.True(ads.Display.Interstitial.IsShowing, "closed before its close control showed");

        ads.Seconds(InterstitialAdView.CloseDelay);
        ads.Game.Host.PressKey(key);
        ads.Frames(1);
        Assert.False(ads.Display.Interstitial.IsShowing);
        Assert.False(GameObject.Find(Scenes.PauseMenuBuilder.WindowName) is { ActiveInHierarchy: true }, "the same press opened the pause menu");
        // The same controller instance shows that the key press did not load the scene anew behind
        // the ad.
        Assert.Same(controller, GameController.Instance);
    }

    [Fact]
    public void An_interstitial_shown_at_100_s_blocks_game_overs_until_160_s_and_one_at_160_s_schedules_again()
    {
        // A step of 0.25 s has an exact binary form, so the clock lands exactly on 99, 100, 159
        // and 160 and the limits can be tested without tolerance.
        using var ads = new AdGame(fixedStep: 0.25);
        Assert.True(AdNetwork.IsLoaded(AdType.Interstitial));
        Assert.Equal(0f, AdManager.AdTime);

        ads.Until(99.0);
        ads.Game.Controller.EndGame();
        Assert.True(AdManager.Instance!.IsInvoking("ShowInterstitial"));
        ads.Until(100.0);
        Assert.True(ads.Display.Interstitial.IsShowing);
        // AdTime is the earliest clock time for the next interstitial: shown at 100 s plus 60 s of
        // pause gives 160.
        Assert.Equal(160f, AdManager.AdTime);
        Assert.Equal(1, AdStats.Interstitials);
        Assert.False(ads.Display.Interstitial.CanClose);
        ads.Seconds(InterstitialAdView.CloseDelay);
        Assert.True(ads.Display.Interstitial.CanClose);
        ads.Click(ads.Display.Interstitial.Close);
        Assert.False(ads.Display.Interstitial.IsShowing);

        ads.Game.Host.LoadScene(GameApp.FirstScene);
        ads.Until(159.0);
        ads.Game.Controller.EndGame();
        // At 159 s the clock is still below AdTime, so the game over schedules nothing and leaves
        // AdTime untouched. The clock runs on through the scene load.
        Assert.False(AdManager.Instance!.IsInvoking("ShowInterstitial"));
        Assert.Equal(160f, AdManager.AdTime);

        ads.Game.Host.LoadScene(GameApp.FirstScene);
        ads.Until(160.0);
        Assert.Equal(160f, (float)ads.Game.Runtime.Clock.Time);
        // The limit itself counts as reached: at exactly 160 s the ad is scheduled, appears at 161
        // s and moves AdTime to 221.
        ads.Game.Controller.EndGame();
        Assert.True(AdManager.Instance!.IsInvoking("ShowInterstitial"));
        ads.Seconds(1.0);
        Assert.True(ads.Display.Interstitial.IsShowing);
        Assert.Equal(221f, AdManager.AdTime);

        Assert.Equal(2, ads.Events().Count(e => e == ("Ads", "interstitial", "Impressions")));
    }

    [Fact]
    public void A_game_over_without_a_loaded_interstitial_shows_nothing_and_leaves_the_pacing_as_it_was()
    {
        // With this server setting neither kind of ad loads, and each reports its own Failed
        // event.
        using var ads = new AdGame("AdApps:kwixbird=" + new string('0', 48));
        Assert.False(AdNetwork.IsLoaded(AdType.Interstitial));
        ads.Game.Controller.EndGame();
        ads.Seconds(1.5);
        Assert.False(ads.Display.Interstitial.IsShowing);
        // AdTime moves only when an ad is really shown; otherwise a failed load would hold back
        // the next game over for a minute.
        Assert.Equal(0f, AdManager.AdTime);
        Assert.Contains(("Ads", "interstitial", "Failed"), ads.Events());
        Assert.Contains(("Ads", "video", "Failed"), ads.Events());
    }

    [Fact]
    public void Game_over_shows_the_banner_at_the_bottom_and_it_stays_through_the_next_run()
    {
        using var ads = new AdGame();
        Assert.Null(ads.Display.Banner.Showing);
        ads.Game.Controller.EndGame();
        string? banner = ads.Display.Banner.Showing;
        Assert.NotNull(banner);
        RectTransform strip = ads.Display.Banner.GameObject.GetComponent<RectTransform>()!;
        Assert.Equal(0f, strip.AnchorMin.Y);

        // The banner has to outlive the scene that showed it, so it is looked up again after the
        // load.
        ads.Game.Host.LoadScene(GameApp.FirstScene);
        ads.Frames(2);
        Assert.NotNull(ads.Display.Banner.Showing);
        AdTile tile = ads.Display.Banner.Tile;
        Assert.True(tile.ShowsIcon);
        Assert.Equal((64, 64), (tile.Icon.Texture!.Width, tile.Icon.Texture.Height));
        Assert.False(tile.Initial.GameObject.ActiveSelf);
        Assert.False(tile.Back.Enabled, "the square behind the initial is gone from behind the rounded icon");

        // Each click opens the store page, hence two log entries, but the Clicks event is counted
        // once for the same showing.
        ads.Click(ads.Display.Banner.Strip);
        ads.Click(ads.Display.Banner.Strip);
        Assert.Equal(2, ads.Game.Runtime.Log.Recent.Count(e => e.Text.StartsWith($"Store page: {ads.ServerUrl}store/com.kwixstudio.", StringComparison.Ordinal)));
        Assert.Contains(("Ads", "banner", "Impressions"), ads.Events());
        Assert.Single(ads.Events(), e => e == ("Ads", "banner", "Clicks"));
    }

    [Fact]
    public void An_icon_that_cannot_be_had_leaves_the_tile_with_its_initial()
    {
        using var ads = new AdGame();
        using var garbage = new ScriptedServer();
        garbage.Answers("/icon.png", () => new ScriptedServer.Answer(200, "not a picture", "image/png"));
        AdTile tile = ads.Display.Interstitial.Tile;
        // Three ways to have no icon: an answer that claims to be a picture but is not, a server
        // that is down, and an address that is not a web address at all.
        foreach (string iconUrl in (string[])[$"{garbage.Url}icon.png", ScriptedServer.DownUrl + "icon.png", "file:///etc/passwd"])
        {
            tile.Paint(new HouseAd("ad", AdType.Interstitial, "com.kwixstudio.nyanrunner", "Nyan Runner", "Pitch", iconUrl, string.Empty, 0f));
            ads.Game.Seconds(1.0);
            Assert.False(tile.ShowsIcon, iconUrl);
            Assert.True(tile.Initial.GameObject.ActiveSelf);
            Assert.True(tile.Back.Enabled);
            Assert.Equal("N", tile.Initial.Value);
        }

        // A tile that failed before must still take a good icon later, so a normal ad is shown on
        // the same view.
        ads.Game.Controller.EndGame();
        ads.Seconds(1.5);
        Assert.True(ads.Display.Interstitial.IsShowing);
        Assert.True(ads.Display.Interstitial.Tile.ShowsIcon);
        Assert.False(ads.Display.Interstitial.Tile.Back.Enabled);
    }

    [Fact]
    public void A_video_watched_to_the_end_credits_what_the_server_grants_and_one_closed_early_credits_nothing()
    {
        using var ads = new AdGame("AdRewardAmount=40");
        AdManager.Instance!.RewardAds();
        RewardedVideoAdView video = ads.Display.Video;
        Assert.True(video.IsShowing);
        // The video takes five seconds, so closing it at three is early and no reward may be
        // claimed.
        ads.Seconds(3.0);
        ads.Click(video.Close);
        // These frames would bring in a wrongly claimed reward, and they also let the next video
        // load, without which the second RewardAds call would show nothing.
        ads.Frames(3);
        Assert.Equal(0, ads.Funds);

        AdManager.Instance.RewardAds();
        Assert.True(video.IsShowing);
        ads.Seconds(5.0);
        Assert.True(video.Finished);
        // The reward is claimed from the server when the video finishes, and these frames let its
        // answer arrive and be credited.
        ads.Frames(2);
        Assert.Equal(40, ads.Funds);
        Assert.Equal("40 buks were added to your balance m8!", ads.Shop.Messages.Current);
        Assert.Equal(1, AdStats.VideosFinished);
        ads.Click(video.Close);
        // One reward event against two impressions: the video closed early counts as shown but not
        // as paid.
        Assert.Equal(["40"], ads.Events().Where(e => e.Name == "Shop" && e.Key == "buks").Select(e => e.Value));
        Assert.Equal(2, ads.Events().Count(e => e == ("Ads", "video", "Impressions")));
    }

    [Fact]
    public void A_reward_the_server_cannot_be_reached_for_is_told_kept_and_claimed_again_and_only_its_grant_pays()
    {
        using var ads = new AdGame("AdRewardAmount=40");
        AdManager.Instance!.RewardAds();
        // The address changes while the video is already playing, so only the claim at its end
        // fails.
        AdNetwork.ServerAddress = () => "http://127.0.0.1:9/";
        ads.Seconds(5.5);
        Assert.True(ads.Display.Video.Finished);
        ads.Frames(2);

        Assert.Equal(0, ads.Funds);
        Assert.Equal(AdManager.RewardDelayedMessage, ads.Shop.Messages.Current);
        Assert.Equal(1, AdNetwork.RewardsWaiting);
        // The claim is written to the secure preferences as well as kept in memory.
        Assert.NotEmpty(ads.Game.Runtime.SecurePrefs.GetString(AdNetwork.RewardClaimsKey) ?? "");
        // Long enough for the first retry, which fails too because the address is still the dead
        // one.
        ads.Seconds(AdNetwork.FirstRetrySeconds + 1);
        Assert.Equal(0, ads.Funds);
        // The delay message is cleared first, so that the message found later must come from the
        // credit.
        ads.Shop.Messages.Dismiss();
        Assert.Null(ads.Shop.Messages.Current);

        AdNetwork.ServerAddress = () => ads.ServerUrl;
        ads.Seconds(2 * AdNetwork.FirstRetrySeconds + 1);
        Assert.Equal(40, ads.Funds);
        Assert.Equal("40 buks were added to your balance m8!", ads.Shop.Messages.Current);
        Assert.Equal(0, AdNetwork.RewardsWaiting);
        Assert.Equal("", ads.Game.Runtime.SecurePrefs.GetString(AdNetwork.RewardClaimsKey));
        // More time passes to show that a settled claim is not sent and paid a second time.
        ads.Seconds(AdNetwork.MaxRetrySeconds / 10);
        Assert.Equal(40, ads.Funds);
    }

    [Fact]
    public void A_reward_granted_by_the_server_whose_answer_was_lost_is_credited_when_claimed_again()
    {
        using var ads = new AdGame("AdRewardAmount=40");
        AdManager.Instance!.RewardAds();
        AdNetwork.ServerAddress = () => "http://127.0.0.1:9/";
        ads.Seconds(5.5);
        ads.Frames(2);
        // The stored text is the claim itself, so the test can send it to the server in the game's
        // place.
        string claim = ads.Game.Runtime.SecurePrefs.GetString(AdNetwork.RewardClaimsKey)!;
        // The first claim reached the server and was granted; only its answer never came back.
        using (var request = new HttpRequestMessage(HttpMethod.Post, new Uri(new Uri(ads.ServerUrl), Routes.Relative(Routes.AdRewardOf(claim)))))
        using (HttpResponseMessage granted = OnlineServer.Http.Send(request))
        {
            granted.EnsureSuccessStatusCode();
        }
        Assert.Equal(0, ads.Funds);

        AdNetwork.ServerAddress = () => ads.ServerUrl;
        // The game now repeats a claim the server has already granted. The server has to answer it
        // with the same 40 again, or the player would lose the reward.
        ads.Seconds(2 * AdNetwork.FirstRetrySeconds + 1);
        Assert.Equal(40, ads.Funds);
        Assert.Equal(0, AdNetwork.RewardsWaiting);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_video_flashes_and_shakes_only_outside_calm_mode(bool calm)
    {
        using var ads = new AdGame();
        CalmMode.Enabled = calm;
        AdManager.Instance!.RewardAds();
        RewardedVideoAdView video = ads.Display.Video;
        var colours = new HashSet<Color>();
        var places = new HashSet<System.Numerics.Vector2>();
        // Samples colour and position on each frame to the end. At least one sample is taken, so a
        // count other than one means that the value changed during the video.
        while (!video.Finished)
        {
            ads.Frames(1);
            colours.Add(video.GameName.Color);
            places.Add(video.Stage.AnchoredPosition);
        }
        Assert.Equal(calm, colours.Count == 1);
        Assert.Equal(calm, places.Count == 1);
    }

    [Fact]
    public void A_finished_video_that_grants_0_still_credits_0_shows_its_message_and_reports_its_event()
    {
        using var ads = new AdGame("AdRewardAmount=0");
        AdManager.Instance!.RewardAds();
        ads.Seconds(5.5);
        Assert.Equal(0, ads.Funds);
        // A grant of 0 takes the same path as any other amount, so message and event appear
        // although the funds do not move.
        Assert.Equal("0 buks were added to your balance m8!", ads.Shop.Messages.Current);
        Assert.Contains(("Shop", "buks", "0"), ads.Events());
    }

    [Fact]
    public void Buying_the_coins_entry_plays_a_video_and_the_entry_is_locked_from_its_start_until_the_next_one_has_loaded()
    {
        using var ads = new AdGame();
        Assert.True(AdNetwork.IsLoaded(AdType.RewardedVideo));
        Assert.False(ads.Coins.IsLocked);

        Assert.True(ads.Coins.Purchase());
        Assert.True(ads.Display.Video.IsShowing);
        Assert.True(ads.Coins.IsLocked);
        // While the entry is locked a purchase is refused and returns false.
        Assert.False(ads.Coins.Purchase());
        Assert.False(AdNetwork.IsLoaded(AdType.RewardedVideo));
        for (int frame = 0; frame < 10; frame++)
        {
            ads.Frames(1);
            // Checked on each frame, because the lock must open on the very frame the next video
            // is ready, neither before nor after.
            Assert.Equal(!AdNetwork.IsLoaded(AdType.RewardedVideo), ads.Coins.IsLocked);
        }
        Assert.False(ads.Coins.IsLocked);

        // A new scene's manager starts from what the network has: a video is ready, so the entry opens at once.
        ads.Game.Host.LoadScene(GameApp.FirstScene);
        // Step is used instead of Frames so that nothing waits for a request: the entry can open
        // only from the video that is already loaded.
        ads.Game.Step();
        Assert.False(ads.Coins.IsLocked);
    }

    [Fact]
    public void Once_the_network_cannot_be_reached_the_next_video_fails_to_load_and_none_is_shown()
    {
        using var ads = new AdGame();
        // The first video was loaded before the address changed, so it still plays; only the load
        // that follows it fails.
        AdNetwork.ServerAddress = () => "http://127.0.0.1:9/";
        AdManager.Instance!.RewardAds();
        ads.Click(ads.Display.Video.Close);
        ads.Frames(3);
        Assert.Contains(("Ads", "video", "Failed"), ads.Events());
        Assert.True(ads.Coins.IsLocked);
        AdManager.Instance.RewardAds();
        Assert.False(ads.Display.Video.IsShowing);
    }
}

/// <summary>
/// Follows the order of the callbacks for interstitials, from showing through loading to failure,
/// without AdManager in between.
/// </summary>
public class AdNetworkTests
{
    [Fact]
    public void Events_arrive_on_the_main_thread_and_each_ad_is_shown_once_then_the_next_one_loads()
    {
        using var ads = new AdGame();
        var listener = new RecordingListener();
        // Set after the first ad has loaded, so the recorded list begins with the showing and not
        // with a load.
        AdNetwork.SetInterstitialListener(listener);
        Assert.True(AdNetwork.IsLoaded(AdType.Interstitial));

        AdNetwork.Show(AdType.Interstitial);
        // The loaded ad is used up by the first call, so the second finds none and raises no
        // event.
        AdNetwork.Show(AdType.Interstitial);
        Assert.Equal(["shown"], listener.Events);
        Assert.False(AdNetwork.IsLoaded(AdType.Interstitial));
        ads.Frames(3);
        Assert.Equal(["shown", "loaded"], listener.Events);
        // Answers come from the network, yet the callbacks must run on the thread that steps the
        // frames, since they touch game objects.
        Assert.All(listener.Threads, id => Assert.Equal(Environment.CurrentManagedThreadId, id));

        // The second ad is already loaded and can still be clicked and shown; the address only
        // spoils the request for the third, which gives the final failed event.
        AdNetwork.ServerAddress = () => "offline";
        ads.Click(ads.Display.Interstitial.Get);
        ads.Seconds(InterstitialAdView.CloseDelay);
        ads.Click(ads.Display.Interstitial.Close);
        AdNetwork.Show(AdType.Interstitial);
        ads.Frames(3);
        Assert.Equal(["shown", "loaded", "clicked", "closed", "shown", "failed"], listener.Events);
        Assert.All(listener.Threads, id => Assert.Equal(Environment.CurrentManagedThreadId, id));
    }

    private sealed class RecordingListener : IInterstitialAdListener
    {
        public List<string> Events { get; } = [];

        public List<int> Threads { get; } = [];

        public void OnInterstitialLoaded() => Note("loaded");

        public void OnInterstitialFailedToLoad() => Note("failed");

        public void OnInterstitialShown() => Note("shown");

        public void OnInterstitialClicked() => Note("clicked");

        public void OnInterstitialClosed() => Note("closed");

        /// <summary>
        /// Stores name and thread together, so both lists have the same length and order.
        /// </summary>
        private void Note(string what)
        {
            Events.Add(what);
            Threads.Add(Environment.CurrentManagedThreadId);
        }
    }
}

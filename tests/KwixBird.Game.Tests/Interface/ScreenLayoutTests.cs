/*
 * Brings the game into each screen state by name and lets LayoutAudit look for controls and labels
 * that get in each other's way. The table s_screens maps a name to the steps that reach that
 * state, and a theory runs each entry on a fresh game, with frames stepped before and after so the
 * layout settles. The small Show helpers fill the screens with overlong names, because short ones
 * would hide an overflow. Two further tests follow a playback into a daily run and check that a
 * full-window ad also dims the banner.
 */
using System.Reflection;
using KwixBird.Game.Scenes;
using KwixBird.Game.Tests.Economy;
using KwixBird.Game.Tests.Online;
using KwixBird.Platform;
using KwixBird.Services.Ads;
using KwixBird.Services.GameServices;

namespace KwixBird.Game.Tests.Interface;

/// <summary>Every screen in each state a player meets it in, looked over by <see cref="LayoutAudit"/>.</summary>
public sealed class ScreenLayoutTests
{
    /// <summary>
    /// Used for promotions, item titles, player names, ads and toasts alike, so each of those
    /// labels is audited with a text that strains its width.
    /// </summary>
    private const string LongName = "SUPER MEGA ULTRA DOGE DASH DELUXE EDITION";
    private const string LongPitch = "DODGE EVERY PIPE IN DA WORLD AND GET REKT WITH STYLE M8, NOW WITH HATS";

    /// <summary>
    /// An entry starts two frames into a new game and gets two more after it, so it steps by itself
    /// only when its state needs time or input to appear.
    /// </summary>
    private static readonly Dictionary<string, Action<GameFixture>> s_screens = new()
    {
        ["ready"] = _ => { },
        ["ready, long promotion name"] = _ => ShowPromotion(),
        ["ready, ad banner"] = _ => ShowAd(AdType.Banner),
        ["ready, toast"] = _ => ShowToast(),
        ["run, ad banner"] = game =>
        {
            ShowAd(AdType.Banner);
            game.StartRun();
            game.Step(30);
        },
        ["game over"] = GameOver,
        ["game over, ad banner and promotion"] = game =>
        {
            GameOver(game);
            ShowAd(AdType.Banner);
            ShowPromotion();
        },
        ["game over, secret panel"] = game =>
        {
            GameOver(game);
            game.Click(GameObject.Find("Secret")!);
            game.Step();
        },
        ["game over, toast"] = game =>
        {
            GameOver(game);
            ShowToast();
        },
        ["hats list"] = game =>
        {
            GameOver(game);
            RewardManager.Instance!.OpenPanel();
        },
        ["hat dialog"] = game =>
        {
            GameOver(game);
            RewardManager.Instance!.OpenPanel();
            RewardManager.Instance.GetCopyright();
        },
        ["shop"] = game =>
        {
            EconomyTestKit.Shop.ShowShop(true);
            ScrollShopToEnd(game);
        },
        ["buy window"] = game =>
        {
            EconomyTestKit.Shop.ShowShop(true);
            EconomyTestKit.Shop.OpenWindow(EconomyTestKit.Row(ItemIds.Chains).Item!);
            // Written after the window has opened, so that the long name is the title the audit
            // meets.
            EconomyTestKit.Shop.Title.Value = LongName;
        },
        ["wheel"] = _ => EconomyTestKit.Shop.ShowSpin(true),
        ["message"] = _ =>
        {
            EconomyTestKit.Messages.Message.Value = "1488 buks were added to your balance m8!";
            EconomyTestKit.Messages.Window.Open();
        },
        ["pause menu"] = game =>
        {
            game.StartRun();
            game.Host.PressKey(KeyCode.Escape);
            game.Step();
        },
        ["daily run, ghosts"] = game =>
        {
            // The file has to carry the day of the game's own clock, not of the machine's, to
            // count as an attempt at the daily run about to start.
            string path = DailyAttempts.PathOf(game.Runtime, DailyChallenge.DayText(DailyChallenge.DayOf(game.Clock.UtcNow)))!;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "{}");
            // Returns a finished track whatever it is asked for, so the ghost does not depend on
            // the "{}" written above being a playable run.
            GhostRuns.Maker = _ => Task.FromResult(new GhostTrack([-0.35f, -0.35f], [0.1f, 0.1f], [0f, 0f], 2, 0));
            Replays.PlayDailyNext();
            SceneManager.LoadScene(SceneNames.Ordinary);
            // Ghosts are prepared in the background, so the flock's object alone is not enough:
            // preparation must have ended too.
            game.Host.StepUntil(() => GameObject.Find(GhostInterface.FlockName) is not null && !GhostRuns.Preparing);
            game.Step();
            // Makes sure a ghost's name is really on the screen, as the audit would also pass a
            // daily run without ghosts.
            Assert.True(GameObject.Find("GhostName0") is { ActiveInHierarchy: true });
        },
        ["sign-in prompt"] = _ => OnlineGame.Windows.Prompt.Open(),
        ["leaderboard"] = _ => OnlineGame.Windows.ShowLeaderboard(
            new LeaderboardPage("highed_scores", 5000, [.. Enumerable.Range(1, 10).Select(i => new LeaderboardRow(i, LongName, 100_000 - i, false))], [new LeaderboardRow(4321, "ME", 12, true)]), () => { }),
        ["achievements"] = _ => OnlineGame.Windows.ShowAchievements([], () => { }),
        ["interstitial"] = game =>
        {
            GameOver(game);
            ShowAd(AdType.Banner);
            ShowAd(AdType.Interstitial);
            // Goes 0.1 seconds past the close delay, so the audit sees the ad in the state the
            // delay leads to.
            game.Seconds(InterstitialAdView.CloseDelay + 0.1);
        },
        ["video"] = game =>
        {
            GameOver(game);
            ShowAd(AdType.Banner);
            ShowAd(AdType.RewardedVideo);
            game.Seconds(1);
        },
    };

    /// <summary>
    /// Only the names go to xUnit, which makes them readable in the test list. The test looks the
    /// steps up by name.
    /// </summary>
    public static TheoryData<string> Screens() => [.. s_screens.Keys];

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_control_has_its_own_place_and_every_label_is_clear_and_readable(string screen)
    {
        using var game = new GameFixture();
        game.Step(2);
        s_screens[screen](game);
        game.Step(2);

        AssertClear(game);
    }

    [Fact]
    public void A_playback_its_game_over_and_a_daily_run_keep_their_lines_clear_of_the_banner_and_the_controls()
    {
        RunRecording recorded = Replay.ReplayTests.Record(13, SceneNames.Ordinary, 1, calm: false);
        using var game = new GameFixture();
        ShowPromotion();
        Replays.Watch(recorded);
        game.Step(3);
        ShowPromotion();
        ShowAd(AdType.Banner);
        game.Seconds(1);
        AssertClear(game);

        // Its game over offers the watched run's save control beside the best run's.
        GameObject.Find(nameof(BannerProxy))!.GetComponent<BannerProxy>()!.Banner.SetActive(false);
        ReplayPlayer player = Replays.Playing!;
        player.SkipToEnd();
        // The limit lies ten frames past the recorded end, so a playback that never reaches its
        // outcome cannot keep the test stepping.
        game.Host.StepUntil(() => player.Outcome is not null, recorded.EndFrame + 10);
        game.Seconds(2);
        // The save control must be there before the audit, or its place beside the best run's
        // would go unchecked.
        Assert.True(GameObject.Find(ReplayInterface.SaveRunName) is { ActiveInHierarchy: true });
        AssertClear(game);

        // Asked for before the load, because it is the next scene loaded that becomes the daily
        // run.
        Replays.PlayDailyNext();
        SceneManager.LoadScene(SceneNames.Ordinary);
        game.Step(3);
        Assert.True(Replays.DailyRun);
        AssertClear(game);
    }

    /// <summary>
    /// These names are also keys of s_screens, and the test fails at the lookup if one is renamed
    /// there alone.
    /// </summary>
    public static TheoryData<string> FullWindowAds => ["interstitial", "video"];

    [Theory]
    [MemberData(nameof(FullWindowAds))]
    public void A_full_window_ad_dims_the_ad_banner_under_the_play_area_as_it_dims_the_play(string ad)
    {
        using var game = new GameFixture();
        game.Step(2);
        ShowAd(AdType.Banner);
        s_screens[ad](game);
        game.Step(2);

        BannerAdView banner = AdDisplay.Ensure().Banner;
        Assert.True(banner.GameObject.ActiveInHierarchy);
        // Exactly one live, active modal may exist at this point, the ad itself. Single throws on
        // none as well as on two.
        GameObject view = game.Runtime.Objects.Single(o => !o.IsDestroyed && o.ActiveInHierarchy && o.GetComponent<Modal>() is not null);
        Color dim = view.GetComponent<Image>()!.Color;
        Rect strip = banner.GameObject.GetComponent<RectTransform>()!.WorldRect;
        // The strip counts as dimmed when an active direct child of the ad has the ad's own colour
        // and covers the whole banner. A child that covers part of it, or is tinted differently,
        // would leave a visible edge.
        bool dimmed = Enumerable.Range(0, view.Transform.ChildCount).Select(i => view.Transform.GetChild(i).GameObject)
            .Any(o => o.ActiveSelf && o.GetComponent<Image>() is { } image && image.Color == dim && Covers(image.Rect.WorldRect, strip));
        Assert.True(dimmed, $"the {ad} leaves the banner brighter than the play under it");
    }

    /// <summary>
    /// Shared edges count as covered, so a rectangle covers another of exactly its own size and
    /// place.
    /// </summary>
    private static bool Covers(Rect outer, Rect inner) => outer.X <= inner.X && outer.Y <= inner.Y && outer.XMax >= inner.XMax && outer.YMax >= inner.YMax;

    private static void AssertClear(GameFixture game)
    {
        // The faults become the failure message, one to a line, so one run names all that the
        // audit found.
        List<string> faults = LayoutAudit.Faults(game.Runtime);
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    private static void GameOver(GameFixture game)
    {
        // The two seconds after the end let the game over panel and its buttons arrive before
        // anything is clicked or audited.
        game.EndRunWith(1337);
        game.Seconds(2);
    }

    private static void ShowPromotion()
    {
        BannerProxy proxy = GameObject.Find(nameof(BannerProxy))!.GetComponent<BannerProxy>()!;
        proxy.Name.Value = LongName;
        proxy.Banner.SetActive(true);
    }

    private static void ShowToast() => OnlineGame.Windows.ShowToast("Signed in as " + LongName, ToastLength.Long);

    private static void ScrollShopToEnd(GameFixture game) => game.Step();

    private static void ShowAd(AdType type)
    {
        var ad = new HouseAd("test", type, "com.test.game", LongName, LongPitch, string.Empty, "https://example.invalid/store", 5f);
        // The constructor is not public, so it is called by reflection. Its parameters are matched
        // only at run time: changing them still compiles and then throws here. The casts give the
        // lambdas a type, which they lack inside an object array.
        var showing = (AdShowing)Activator.CreateInstance(typeof(AdShowing), BindingFlags.NonPublic | BindingFlags.Instance, null, [ad, (Action)(() => { }), (Action)(() => { }), (Action)(() => { })], null)!;
        AdDisplay display = AdDisplay.Ensure();
        switch (type)
        {
            case AdType.Banner:
                display.ShowBanner(ad, showing);
                break;
            case AdType.Interstitial:
                display.ShowInterstitial(ad, showing);
                break;
            default:
                display.ShowRewardedVideo(ad, showing);
                break;
        }
    }
}

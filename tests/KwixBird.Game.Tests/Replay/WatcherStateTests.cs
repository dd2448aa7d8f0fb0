/*
 * Shows that a playback neither reads from nor writes to the state of the person watching. One
 * test records a run made after using the shop and plays it in a program with a different stored
 * economy, comparing that store before and after. The other plays a recording with ads running,
 * then lets the watcher play a run of their own, to show that the counting and the ad scheduling
 * that stayed silent do work afterwards. RecordAfter builds the recordings for the first test,
 * taking its preparation, its actions and its proof of success from a table.
 */
using KwixBird.Game.Tests.Ads;
using KwixBird.Platform;
using KwixBird.Services.Ads;
using static KwixBird.Game.Tests.Economy.EconomyTestKit;

namespace KwixBird.Game.Tests.Replay;

/// <summary>A playback is the recording player's run: it leaves the watcher's economy, ads and run statistics as they were.</summary>
public sealed class WatcherStateTests
{
    private const string Hat = "hat_swag";

    /// <summary>
    /// The fixture's clock in local time, which is the form used for the stored play date.
    /// </summary>
    private static DateTime Now => GameFixture.AfterSwitch.ToLocalTime();

    /// <summary>What the recording player does on the ready screen before the run, from the economy they start with, and how to see it was done.</summary>
    private static readonly Dictionary<string, (Action Stored, Action<GameFixture> Use, Func<bool> Done)> s_readyScreens = new()
    {
        ["spin"] = (() => { }, Spin, () => EconomyStats.Spins == 1 && Funds > 0),
        ["buy and equip"] = (() => { StorePlayDate(Now); StoreWallet(100, [], []); }, BuyAndEquip, () => Manager.IsSelected(Hat) && Funds == 31),
    };

    /// <summary>
    /// Only the keys are handed to xUnit, so each case runs under a readable name and the delegates
    /// are looked up inside the test.
    /// </summary>
    public static TheoryData<string> ReadyScreens => [.. s_readyScreens.Keys];

    [Theory]
    [MemberData(nameof(ReadyScreens))]
    public void A_run_recorded_after_using_the_shop_plays_back_to_its_score_for_another_economy_and_leaves_it_stored_as_it_was(string readyScreen)
    {
        RunRecording recorded = RecordAfter(s_readyScreens[readyScreen]);

        // No scene is loaded yet, so the economy stored in the next lines is in place before the
        // playback starts.
        using var watcher = new GameFixture(scene: null, seed: 99);
        StorePlayDate(Now.AddMinutes(-5));
        // Funds, owned hat and worn hat all differ from the recording player's. Were the playback
        // to use the watcher's economy, the recorded shop clicks would meet another state; were it
        // to store its own, the comparison below would fail.
        StoreWallet(5000, ["hat_yolo"], ["hat_yolo"]);
        PlayerPrefs.SetInt(RewardManager.HatKey, (int)RewardManager.CurrentHat.Yolo);
        var stored = StoredEconomy();
        ReplayOutcome outcome = ReplayCheck.Run(watcher.Host, recorded);

        Assert.True(outcome.Matches, outcome.ToString());
        Assert.Equal((recorded.Score, recorded.EndFrame), (outcome.Score, outcome.Frames));
        Assert.Equal(stored, StoredEconomy());
        // The recorded player did spin or buy, and the playback repeats those clicks, yet neither
        // is counted for the watcher.
        Assert.Equal((0, 0), (EconomyStats.Spins, EconomyStats.Purchases));
        Assert.False(ShopController.WindowOpen);
    }

    [Fact]
    public void A_playbacks_game_over_schedules_no_interstitial_counts_in_no_run_statistics_and_its_stop_control_is_not_the_banners()
    {
        RunRecording recorded = ReplayTests.Record(14, SceneNames.Ordinary, 1, calm: false);
        using var ads = new AdGame();
        // An interstitial is ready to show, so its absence later comes from the playback and not
        // from having nothing to show.
        Assert.True(AdNetwork.IsLoaded(AdType.Interstitial));

        Replays.Watch(recorded);
        ads.Frames(1);
        ReplayPlayer player = Assert.IsType<ReplayPlayer>(Replays.Playing);
        // Allows one frame more than the recording's length for the outcome to arrive.
        for (int frame = 0; frame <= recorded.EndFrame && player.Outcome is null; frame++)
        {
            ads.Frames(1);
        }
        Assert.True(player.Outcome is { Matches: true }, player.Outcome?.ToString());
        Assert.True(recorded.Score > 0);
        Assert.False(AdManager.Instance!.IsInvoking("ShowInterstitial"));
        // Waits past the game over, so that an interstitial scheduled with a delay would have
        // appeared by now.
        ads.Seconds(1.5);
        Assert.False(ads.Display.Interstitial.IsShowing);
        Assert.Equal((0f, 0), (AdManager.AdTime, AdStats.Interstitials));
        Assert.Equal((0, 0, 0, 0), (RunStats.Runs, RunStats.Deaths, RunStats.PipesPassed, RunStats.LastScore));

        // The banner is up while the stop control is tapped. The tap has to end the playback
        // without counting as a click on the banner.
        Assert.NotNull(ads.Display.Banner.Showing);
        ads.Game.Host.Tap(UiSystem.ScreenCentre(GameObject.Find("ReplayStop")!.GetComponent<RectTransform>()!));
        ads.Frames(2);
        Assert.Null(Replays.Playing);
        Assert.DoesNotContain(("Ads", "banner", "Clicks"), ads.Events());
        // The watcher's own run is the counter-check: its game over is counted once and does
        // schedule an interstitial.
        ads.Game.Tap();
        ads.Game.Host.StepUntil(() => GameController.GameOver, 900);
        Assert.Equal((1, 1), (RunStats.Runs, RunStats.Deaths));
        Assert.True(AdManager.Instance!.IsInvoking("ShowInterstitial"));
    }

    /// <summary>The recording player's program: the stored economy, the ready screen's use of it, then the autopilot's run.</summary>
    private static RunRecording RecordAfter((Action Stored, Action<GameFixture> Use, Func<bool> Done) readyScreen)
    {
        // Starts without a scene so that the stored economy is written before the first one loads.
        using var game = new GameFixture(scene: null, seed: 21, options: new GameOptions { Autoplay = true });
        readyScreen.Stored();
        game.Host.LoadScene(GameApp.FirstScene);
        GameObject autopilot = GameObject.Find(nameof(Autopilot))!;
        // The autopilot is switched off while the shop is used, since it would otherwise start the
        // run and leave the ready screen.
        autopilot.SetActive(false);
        game.Step();
        readyScreen.Use(game);
        Assert.True(readyScreen.Done(), "the ready screen's shop did what it was for");
        Assert.False(ShopController.WindowOpen);
        Assert.NotNull(GameObject.Find(ObjectNames.ReadyScreen));
        autopilot.SetActive(true);
        RunRecording run = ReplayTests.PlayUntilRunEnds(game, letGoAfter: 1500);
        Assert.True(run.Score > 0, "the autopilot scores before it lets go");
        return run;
    }

    /// <summary>
    /// The message window opens when the wheel has finished, so up to 900 frames are allowed. It is
    /// closed before the shop, and the shop before the run, as RecordAfter checks.
    /// </summary>
    private static void Spin(GameFixture game)
    {
        game.PressReadyRewards();
        game.Click(Wheel.ButtonPlay);
        game.Host.StepUntil(() => Messages.Window.IsOpen, 900);
        game.Click(Messages.Window.CloseButton);
        game.Click(ShopClose);
    }

    /// <summary>
    /// The row's action button is pressed twice: before the purchase it leads to the buy button,
    /// and afterwards it equips the hat. The wallet goes from 100 to 31, so the hat costs 69.
    /// </summary>
    private static void BuyAndEquip(GameFixture game)
    {
        game.PressReadyRewards();
        game.Click(Row(Hat).Action);
        game.Click(Shop.BuyButton);
        game.Host.StepUntil(() => Messages.Window.IsOpen, 60);
        game.Click(Messages.Window.CloseButton);
        game.Click(Row(Hat).Action);
        game.Click(ShopClose);
    }

    private static Button ShopClose => Shop.ShopObject.GetComponent<Window>()!.CloseButton;

    /// <summary>
    /// The stored values are read as they are, so any rewrite shows. The -1 keeps a missing hat key
    /// distinct from a stored 0.
    /// </summary>
    private static (string? Wallet, string? PlayDate, int Hat) StoredEconomy() =>
        (ObscuredPrefs.GetString("ShopRecord"), ObscuredPrefs.GetString(PlayDate.Key), PlayerPrefs.GetInt(RewardManager.HatKey, -1));
}

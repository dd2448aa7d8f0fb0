/*
 * Checks when the rewards button leads to the wheel or to the shop, which depends on the stored
 * play date and the fixture's clock. Tests store a date before the scene loads, press the button
 * and read which window opened and what the timer says. Others call SpinCallback directly to pay a
 * spin without turning the wheel, then look at the coins, the new play date and what reached the
 * disk. The play date is stored as culture-dependent text, so one theory switches the thread's
 * culture and restores it afterwards.
 */
using System.Globalization;
using KwixBird.Platform;
using static KwixBird.Game.Tests.Economy.EconomyTestKit;

namespace KwixBird.Game.Tests.Economy;

/// <summary>The rewards button and the spin timer: one spin per 1337 minutes, counted from the stored "PlayDate".</summary>
public sealed class SpinTimerTests
{
    /// <summary>
    /// The fixture's start time in local time, the form in which play dates are stored here.
    /// </summary>
    private static DateTime Now => GameFixture.AfterSwitch.ToLocalTime();

    /// <summary>
    /// The remaining time is 1337 less the elapsed minutes with their fraction cut off. 6 s short
    /// of the limit is 1336.9 minutes, cut to 1336, leaving 1; 24 s is cut to 0, leaving 1337. A
    /// date 10.5 minutes in the future gives -10.5, cut toward zero to -10, leaving 1347. Exactly
    /// 1337 minutes is already due.
    /// </summary>
    public static TheoryData<double?, bool, string?> Elapsed => new()
    {
        { null, true, null },
        { 1337 * 60.0, true, null },
        { 1337 * 60.0 - 6, false, "1 minutes till next spin m8" },
        { 24, false, "1337 minutes till next spin m8" },
        { -10.5 * 60, false, "1347 minutes till next spin m8" },
    };

    [Theory]
    [MemberData(nameof(Elapsed))]
    public void The_rewards_button_opens_the_wheel_once_1337_minutes_have_passed_else_the_shop_with_the_minutes_left(
        double? secondsSinceLastSpin, bool spinDue, string? timer)
    {
        using GameFixture game = Prepared(() =>
        {
            // A null row stores nothing, which stands for a player who has never spun.
            if (secondsSinceLastSpin is { } seconds)
            {
                StorePlayDate(Now.AddSeconds(-seconds));
            }
        });

        Assert.Equal(spinDue ? Scenes.EconomyScene.SpinCaption : ShopController.ShopCaption, Shop.RewardBtnText.Value);
        Assert.Equal(timer is not null, Shop.SpinTimer.GameObject.ActiveSelf);
        game.PressReadyRewards();

        Assert.Equal(spinDue, Shop.SpinObject.ActiveSelf);
        Assert.Equal(!spinDue, Shop.ShopObject.ActiveSelf);
        if (timer is not null)
        {
            Assert.Equal(timer, Shop.SpinTimer.Value);
        }
        // Pressing the button on the ready screen must not also count as the tap that starts a
        // run.
        Assert.Equal(0, RunStats.Runs);
    }

    [Fact]
    public void A_paid_spin_opens_the_shop_shows_the_full_interval_and_blocks_the_wheel_for_the_rest_of_the_program()
    {
        string dir = Directory.CreateTempSubdirectory("kwixbird-test-").FullName;
        using (GameFixture game = Prepared(() => { }, dataDir: dir))
        {
            game.PressReadyRewards();
            // Pays 420 as the wheel would at the end of a turn, without a draw or an animation.
            Shop.SpinCallback(420);
            game.Step();

            Assert.False(Shop.SpinObject.ActiveSelf);
            Assert.True(Shop.ShopObject.ActiveSelf);
            Assert.Equal(ShopController.ShopCaption, Shop.RewardBtnText.Value);
            Assert.Equal("1337 minutes till next spin m8", Shop.SpinTimer.Value);
            Assert.Equal(420, Funds);
            Assert.Equal("420 buks were added to your balance m8!", Messages.Message.Value);
            Assert.Equal(GameDateTime.ToCultureText(Now), ObscuredPrefs.GetString(PlayDate.Key));

            Shop.ShopObject.SetActive(false);
            // Three days are 4320 minutes, far beyond the interval, so by the clock alone the
            // wheel would be due again. The shop still opens, even after a scene load, because the
            // block lasts as long as the program.
            game.Clock.Utc = game.Clock.Utc.AddDays(3);
            game.Host.LoadScene(GameApp.FirstScene);
            game.Step();
            Shop.ShowRewards();
            Assert.True(Shop.ShopObject.ActiveSelf, "after a spin the program never opens the wheel again");
            Assert.False(Shop.SpinObject.ActiveSelf);
        }
        using GameFixture later = Prepared(() => { }, utc: GameFixture.AfterSwitch.AddMinutes(1337), dataDir: dir);
        // This clock stands exactly 1337 minutes after the spin, well before the three-day jump
        // above. The wheel opens only if the date on disk is still that of the spin and was not
        // moved by the later scene load.
        later.PressReadyRewards();
        Assert.True(Shop.SpinObject.ActiveSelf, "a new program 1337 minutes after the paying shop may spin again");
        Assert.Equal(420, Funds);
    }

    [Fact]
    public void Coins_that_cannot_be_stored_are_not_announced_and_the_spin_stays_due_for_good()
    {
        using GameFixture game = Prepared(() => { });
        string file = Path.Combine(game.DataDir, "secure-prefs.json");
        File.Delete(file);
        // A directory with the file's name makes every write to the store fail, whatever user runs
        // the test.
        Directory.CreateDirectory(file);

        Shop.SpinCallback(1337);

        Assert.Equal(0, Funds);
        Assert.Equal("ur stuff cant be saved rn m8, nothing changed", game.NextMessage());
        // The failure text is the only message queued, so no payout was announced beside it.
        Assert.Equal(1, Manager.Messages.Count);
        Assert.Null(ObscuredPrefs.GetString(PlayDate.Key));
        Assert.Equal(0, EconomyStats.Spins);
        // Removing the directory lets writes succeed again for the check that follows.
        Directory.Delete(file);

        // Nothing of the failed payout is held for a later write to carry to the disk.
        Assert.True(Manager.IncreaseFunds(ShopController.Currency, 5));
        // A second store reads the file from disk, so a date held only in the first store's memory
        // could not hide here.
        Assert.Null(new SecurePrefsStore(game.DataDir, new Log()).GetString(PlayDate.Key));
        Assert.Equal(5, Funds);
    }

    /// <summary>Read under German: a date written under US English or in the round-trip form, ten minutes ago; and a text that is no date.</summary>
    public static TheoryData<string, bool> ForeignDates => new()
    {
        { "en-US", false },
        { "O", false },
        { "garbage", true },
    };

    [Theory]
    [MemberData(nameof(ForeignDates))]
    public void A_play_date_from_another_culture_is_read_in_the_invariant_or_round_trip_form_and_an_unreadable_one_counts_as_absent(
        string form, bool spinDue)
    {
        // Kept for the finally block, so a failed assertion does not leave German formatting to
        // later tests on this thread.
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            DateTime tenMinutesAgo = Now.AddMinutes(-10);
            string stored = form switch
            {
                "en-US" => tenMinutesAgo.ToString(CultureInfo.GetCultureInfo("en-US")),
                "O" => tenMinutesAgo.ToString("O", CultureInfo.InvariantCulture),
                _ => "Donnerstag, irgendwann",
            };
            using GameFixture game = Prepared(() => ObscuredPrefs.SetString(PlayDate.Key, stored));

            // An unreadable date is written to the log, as checked below, but does not count as a
            // runtime error.
            Assert.Empty(game.Runtime.Errors);
            game.PressReadyRewards();
            Assert.Equal(spinDue, Shop.SpinObject.ActiveSelf);
            if (spinDue)
            {
                Assert.Contains(game.Runtime.Log.Recent, line => line.Text.Contains(PlayDate.Key, StringComparison.Ordinal) && line.Text.Contains(stored, StringComparison.Ordinal));
            }
            else
            {
                // Ten minutes have passed, so 1337 - 10 leaves 1327; a date read with day and
                // month swapped would give another number.
                Assert.Equal("1327 minutes till next spin m8", Shop.SpinTimer.Value);
            }

            Shop.SpinCallback(69);
            Assert.Equal(GameDateTime.ToCultureText(Now), ObscuredPrefs.GetString(PlayDate.Key));
            // The dots of a German date show that the new value is written in the current culture,
            // whatever form the old one had.
            Assert.Contains(".", ObscuredPrefs.GetString(PlayDate.Key), StringComparison.Ordinal);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}

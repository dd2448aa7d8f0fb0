/*
 * Drives the shop on the loaded scene and checks balance, ownership, row labels, pop-up messages
 * and the analytics journal after each kind of action. OpenShop prepares a stored wallet, loads
 * the scene and enters the shop by the rewards button. The static Shop and Manager used throughout
 * belong to that scene, so a test must open its fixture before touching them. Purchases go from a
 * row's action button to the buy window and its confirm button; one test calls the purchase
 * listener directly instead.
 */
using KwixBird.Platform;
using KwixBird.Services.Analytics;
using KwixBird.Services.Shop;
using static KwixBird.Game.Tests.Economy.EconomyTestKit;

namespace KwixBird.Game.Tests.Economy;

/// <summary>The shop window, the buy window and the purchase listener, used through the pointer on the real scene.</summary>
public sealed class ShopTests
{
    /// <summary>
    /// Stores the wallet before the scene loads. The play date is set to the fixture's own start
    /// time, so the daily spin counts as used and the rewards button leads to the shop instead of
    /// the wheel. The caller disposes the returned fixture.
    /// </summary>
    private static GameFixture OpenShop(int coins, params string[] owned)
    {
        GameFixture game = Prepared(() =>
        {
            StoreWallet(coins, owned, []);
            StorePlayDate(GameFixture.AfterSwitch.ToLocalTime());
        });
        game.PressReadyRewards();
        game.Step();
        Assert.True(Shop.ShopObject.ActiveSelf);
        return game;
    }

    private static Button Confirm => Shop.BuyButton.GetComponent<Button>()!;

    /// <summary>
    /// Returns the journal lines of shop events. The pipeline is flushed first because events may
    /// still be waiting to be written; a journal that does not exist yet counts as no events. The
    /// match is on raw text, so it depends on the exact JSON spacing.
    /// </summary>
    private static string[] JournalItems(GameFixture game)
    {
        AnalyticsPipeline.Current.FlushAsync().Wait();
        string journal = Path.Combine(game.DataDir, "analytics.jsonl");
        return File.Exists(journal) ? [.. File.ReadAllLines(journal).Where(l => l.Contains("\"name\":\"Shop\"", StringComparison.Ordinal))] : [];
    }

    [Fact]
    public void Every_entry_shows_its_icon_title_description_price_and_state_with_the_balance_in_view()
    {
        using GameFixture game = OpenShop(500, "hat_swag");
        // The stored wallet owns this hat but selects nothing, so it is equipped here to give the
        // rows an equipped, an unowned and a locked entry to show.
        Row("hat_swag").Item!.Select();
        game.Step();

        Assert.Equal("500 BUKS", Shop.ShopObject.GetComponent<ShopWindow>()!.Balance.Value);
        // Compares sequences, so the rows must follow the manager's order as well as hold the same
        // entries.
        Assert.Equal(Manager.Items.Select(i => i.Id), Shop.ShopObject.GetComponent<ShopWindow>()!.Rows.Select(r => r.Entry.ItemId));
        Assert.All(Shop.ShopObject.GetComponent<ShopWindow>()!.Rows, row =>
        {
            Assert.NotNull(row.GameObject.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!.Sprite);
            Assert.Equal(row.Item!.Title, row.Title.Value);
            Assert.Equal(row.Item.Description, row.Description.Value);
            Assert.Equal(row.Item.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), row.Price.Value);
        });
        Assert.Equal(ShopRow.EquippedWord, Row("hat_swag").ActionLabel.Value);
        Assert.Equal(ShopRow.BuyWord, Row("hat_yolo").ActionLabel.Value);
        Assert.Equal(ShopRow.LockedWord, Row(ItemIds.Coins).ActionLabel.Value);
        Assert.Same(Row(ItemIds.Coins).Entry, Shop.CoinsItem);
        Assert.True(Shop.CoinsItem!.Item!.IsLocked, "the coins entry waits for the rewarded videos");
        Assert.Equal(69, Manager.Items.Where(i => ItemIds.IsHat(i.Id)).Min(i => i.Price));
    }

    [Fact]
    public void Buying_through_the_buy_window_takes_the_price_gives_the_item_confirms_it_and_reports_it_once()
    {
        using GameFixture game = OpenShop(1000);
        game.Click(Row("hat_cowboy").Action);

        Assert.True(Shop.BuyWindow.ActiveSelf);
        Assert.Equal("COWBOY HAT", Shop.Title.Value);
        Assert.Equal($"{Row("hat_cowboy").Item!.Price} BUKS", Shop.Price!.Value);
        Assert.Equal("yeehaw m8", Shop.Description.Value);
        game.Click(Shop.BuyButton);

        // The hat costs 666: 1000 - 666 = 334.
        Assert.Equal(334, Funds);
        Assert.True(Row("hat_cowboy").Item!.IsOwned);
        Assert.Equal(PurchaseListener.HatMessage, game.NextMessage());
        Assert.False(Shop.BuyWindow.ActiveSelf);
        Assert.Equal(ShopRow.EquipWord, Row("hat_cowboy").ActionLabel.Value);
        Assert.Single(JournalItems(game), line => line.Contains("\"key\":\"item\",\"value\":\"hat_cowboy\"", StringComparison.Ordinal));

        // Invoking the event directly reaches the button although its window is closed. The
        // finished purchase must not run again, so balance and purchase count stay as they were.
        Confirm.OnClick.Invoke();
        Assert.Equal(334, Funds);
        Assert.Equal(1, EconomyStats.Purchases);
    }

    [Fact]
    public void The_close_control_of_the_buy_window_detaches_its_purchase_so_a_later_confirm_buys_only_the_later_entry()
    {
        using GameFixture game = OpenShop(1000);
        // The count before the buy window opens is the baseline; closing the window must bring it
        // back to exactly this number.
        int listenersBefore = Confirm.OnClick.ListenerCount;
        game.Click(Row("hat_fedora").Action);
        game.Click(Shop.BuyWindow.GetComponent<Window>()!.CloseButton);
        Assert.Equal(listenersBefore, Confirm.OnClick.ListenerCount);

        game.Click(Row("hat_swag").Action);
        game.Click(Shop.BuyButton);

        // Only the 69 of hat_swag is gone: 1000 - 69 = 931. A purchase still attached for the
        // fedora would have run on the same confirm.
        Assert.Equal(931, Funds);
        Assert.False(Row("hat_fedora").Item!.IsOwned);
        Assert.True(Row("hat_swag").Item!.IsOwned);
    }

    /// <summary>
    /// Item, starting balance and expected message: one refusal for lack of coins, one for a locked
    /// entry that 5000 coins cannot open.
    /// </summary>
    public static TheoryData<string, int, string> Refusals => new()
    {
        { "hat_obey", 1336, "not enough buks m8" },
        { ItemIds.Coins, 5000, "dat one is locked m8" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_purchase_shows_the_shops_own_message_and_changes_nothing(string itemId, int coins, string message)
    {
        using GameFixture game = OpenShop(coins);
        game.Click(Row(itemId).Action);
        // A refusal may come at the row, before the buy window opens, or at the confirm button.
        // The test accepts either, and confirms only when there is a window to confirm in.
        if (Shop.BuyWindow.ActiveSelf)
        {
            game.Click(Shop.BuyButton);
        }

        Assert.Equal(message, game.NextMessage());
        Assert.Equal(coins, Funds);
        Assert.DoesNotContain(Manager.Items, i => i.IsOwned);
        Assert.Empty(JournalItems(game));
    }

    /// <summary>
    /// A null message means that no pop-up may open. The purchase event is expected all the same,
    /// even for an identifier without a message.
    /// </summary>
    public static TheoryData<string, string?> Confirmations => new()
    {
        { "hat_redobey", PurchaseListener.HatMessage },
        { ItemIds.Chains, "Gangsta mode ON m8" },
        { ItemIds.Background, "U will get rekt soon m8)) VERI SUN)))))" },
        { "mystery_box", null },
    };

    [Theory]
    [MemberData(nameof(Confirmations))]
    public void A_successful_purchase_sends_the_shop_event_and_confirms_only_the_identifiers_of_the_table(string itemId, string? message)
    {
        using GameFixture game = OpenShop(0);
        // Calls the listener without a purchase, which is why an empty wallet will do and the
        // entry need not be for sale.
        new PurchaseListener().OnPurchaseSucceeded(itemId);

        Assert.Equal(message, game.NextMessage());
        Assert.Single(JournalItems(game), line => line.Contains($"\"value\":\"{itemId}\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Equipping_a_hat_plays_the_equip_sound_and_takes_the_other_hat_off_and_a_second_press_takes_it_off()
    {
        using GameFixture game = OpenShop(0, "hat_swag", "hat_yolo", ItemIds.Chains);
        // One hat and the chains go on first, then a second hat. Only the first hat may come off,
        // because hats exclude one another but not the chains.
        game.Click(Row("hat_swag").Action);
        game.Click(Row(ItemIds.Chains).Action);
        // Looks for the sound before the next click or step, while the source is still playing, on
        // whichever object carries it.
        Assert.Contains(game.Runtime.Objects, o => o.GetComponent<AudioSource>() is { IsPlaying: true } s && s.Clip == game.Controller.EquipAudio);
        game.Click(Row("hat_yolo").Action);
        game.Step();

        Assert.Equal(ShopRow.EquipWord, Row("hat_swag").ActionLabel.Value);
        Assert.Equal(ShopRow.EquippedWord, Row("hat_yolo").ActionLabel.Value);
        Assert.Equal(ShopRow.EquippedWord, Row(ItemIds.Chains).ActionLabel.Value);

        // Pressing the row of an equipped item takes it off again; the chains must not be
        // affected.
        game.Click(Row("hat_yolo").Action);
        Assert.False(Manager.IsSelected("hat_yolo"));
        Assert.True(Manager.IsSelected(ItemIds.Chains));
    }
}

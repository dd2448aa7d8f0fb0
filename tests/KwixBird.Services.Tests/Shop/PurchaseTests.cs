/*
 * Checks what buying, paying out, locking and selecting do to the wallet, and what the player is
 * told. The tests act on a shop from ShopFixture, whose listener records results as text such as
 * "succeeded hat_a", and read refusals from there or from the shop's message pop-up. Restart opens
 * the shop again on the same data, so values compared after it come from storage and not from
 * memory; it also begins with an empty list of calls.
 */
using KwixBird.Services.Shop;
using KwixBird.Services.Tests.Support;
using static KwixBird.Services.Tests.Support.ShopFixture;

namespace KwixBird.Services.Tests.Shop;

public sealed class PurchaseTests : IDisposable
{
    private readonly ShopFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_bought_once_entry_costs_its_price_once_and_is_owned_after_a_restart()
    {
        _f.Shop.IncreaseFunds(Coins, 100);

        Assert.True(_f.Item("hat_a").Purchase());

        Assert.Equal(["succeeded hat_a"], _f.Listener.Calls);
        _f.Restart();
        // The price of 69 leaves 31 of the 100 coins; an owned entry that is not selected shows
        // Equip.
        Assert.Equal((31, ShopItemState.Equip), (_f.Funds, _f.Item("hat_a").State));
        Assert.False(_f.Item("hat_a").Purchase());
        Assert.Equal(["failed u already got dat m8"], _f.Listener.Calls);
        Assert.Equal(31, _f.Funds);
    }

    /// <summary>
    /// The locked entry is tried with 1000 coins so that a lack of funds is not the reason for its
    /// refusal.
    /// </summary>
    [Theory]
    [InlineData("hat_b", 99, "not enough buks m8")]
    [InlineData("coins", 1000, "dat one is locked m8")]
    public void A_refused_purchase_changes_nothing_and_the_shop_says_why_in_its_pop_up(string id, int funds, string message)
    {
        _f.Shop.IncreaseFunds(Coins, funds);
        ShopItemState before = _f.Item(id).State;

        Assert.False(_f.Item(id).Purchase());

        Assert.Equal([$"failed {message}"], _f.Listener.Calls);
        Assert.Equal(message, _f.Shop.Messages.Current);
        _f.Restart();
        Assert.Equal((funds, before), (_f.Funds, _f.Item(id).State));
    }

    /// <summary>A directory in the place of the store's file makes every save fail, for root as well.</summary>
    [Theory]
    [InlineData("purchase")]
    [InlineData("payout")]
    [InlineData("selection")]
    public void A_change_that_cannot_be_saved_fails_with_the_shops_message_and_leaves_the_wallet_as_it_was(string change)
    {
        _f.Shop.IncreaseFunds(Coins, 150);
        Assert.True(_f.Item("chains").Purchase());
        _f.Listener.Calls.Clear();
        string file = _f.Data.File("secure-prefs.json");
        File.Delete(file);
        Directory.CreateDirectory(file);

        bool done = change switch
        {
            "purchase" => _f.Item("hat_a").Purchase(),
            "payout" => _f.Shop.IncreaseFunds(Coins, 69),
            _ => _f.Item("chains").Select(),
        };

        Assert.False(done);
        Assert.Equal("ur stuff cant be saved rn m8, nothing changed", _f.Shop.Messages.Current);
        // Only a purchase reports its failure to the listener; a failed payout or selection shows
        // in the pop-up alone.
        Assert.Equal(change == "purchase" ? ["failed ur stuff cant be saved rn m8, nothing changed"] : [], _f.Listener.Calls);
        Assert.Equal((100, ShopItemState.Buy, ShopItemState.Equip), (_f.Funds, _f.Item("hat_a").State, _f.Item("chains").State));
        Directory.Delete(file);
        // With the directory gone the same shop must save again: 100 + 69 − 69 = 100. As the old
        // file was deleted, chains is still owned after the restart only if a save writes the
        // whole wallet and not just the change.
        Assert.True(_f.Shop.IncreaseFunds(Coins, 69) && _f.Item("hat_a").Purchase());
        _f.Restart();
        Assert.Equal((100, ShopItemState.Equip, ShopItemState.Equip), (_f.Funds, _f.Item("hat_a").State, _f.Item("chains").State));
    }

    [Fact]
    public void An_unlocked_entry_can_be_bought_and_locking_it_again_stops_the_next_purchase()
    {
        ShopItem coins = _f.Item("coins");
        Assert.Equal(ShopItemState.Locked, coins.State);

        coins.Unlock();
        Assert.True(coins.Purchase());
        coins.Lock();
        Assert.False(coins.Purchase());

        Assert.Equal(["succeeded coins", "failed dat one is locked m8"], _f.Listener.Calls);
    }

    [Fact]
    public void A_consumable_is_paid_for_at_every_purchase_and_never_owned_or_selected()
    {
        _f.Shop.IncreaseFunds(Coins, 25);
        ShopItem refill = _f.Item("refill");

        // Each refill costs 10, so 25 coins pay for two and the third fails with 5 left.
        bool[] bought = [refill.Purchase(), refill.Purchase(), refill.Purchase()];

        Assert.Equal([true, true, false], bought);
        Assert.Equal(5, _f.Funds);
        Assert.False(refill.Select());
        Assert.Equal((false, false, ShopItemState.Buy), (refill.IsOwned, refill.IsSelected, refill.State));
    }

    [Fact]
    public void Funds_start_at_the_catalogue_balance_and_stop_at_the_largest_integer_instead_of_wrapping()
    {
        var catalogue = Catalogue with { Currencies = [new CurrencyDefinition(Coins, "buks", StartingFunds: 12)] };
        using var f = new ShopFixture(catalogue);
        Assert.Equal(12, f.Funds);

        f.Shop.IncreaseFunds(Coins, 0);
        // In plain int arithmetic 12 + int.MaxValue would wrap to a negative number; the sum must
        // stop at int.MaxValue, and the restart shows that this value is also what gets stored.
        f.Shop.IncreaseFunds(Coins, int.MaxValue);

        f.Restart();
        Assert.Equal(int.MaxValue, f.Funds);
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Shop.IncreaseFunds(Coins, -1));
        // Assert.Throws wants the exact type, so a derived ArgumentOutOfRangeException would not
        // do here.
        Assert.Throws<ArgumentException>(() => f.Shop.IncreaseFunds("Gems", 1));
    }

    [Fact]
    public void Entries_the_catalogue_gets_wrong_are_left_out_and_reported_once()
    {
        // Three entries are wrong in different ways: a repeated id, a negative price and a
        // currency the catalogue does not define. For the repeated id the first entry wins, as the
        // title check shows.
        var catalogue = new ShopCatalogue(
            [new CurrencyDefinition(Coins, "buks")],
            [
                new ShopItemDefinition("ok", ShopItemKind.BoughtOnce, "Ok", "", 1, Coins),
                new ShopItemDefinition("ok", ShopItemKind.BoughtOnce, "Twice", "", 1, Coins),
                new ShopItemDefinition("cheap", ShopItemKind.BoughtOnce, "Cheap", "", -5, Coins),
                new ShopItemDefinition("gem", ShopItemKind.BoughtOnce, "Gem", "", 1, "Gems"),
            ]);
        using var f = new ShopFixture(catalogue);

        Assert.Equal(["ok"], f.Shop.Items.Select(i => i.Id));
        Assert.Equal("Ok", f.Item("ok").Title);
        // The three faults come as one report and one pop-up text, not as one each.
        string report = Assert.Single(f.Listener.Calls);
        Assert.Equal("catalogue shop is busted m8: bad or repeated item 'ok'; bad or repeated item 'cheap'; bad or repeated item 'gem'", report);
        Assert.Equal(1, f.Shop.Messages.Count);
    }
}

/*
 * Exercises selecting and deselecting shop entries, checking both the calls the listener hears and
 * the state read back after a restart. The constructor gives each test a shop that already owns
 * four entries, and Restart then replaces the shop, store and listener, so later checks rest on
 * what reached the disk.
 */
using KwixBird.Services.Shop;
using KwixBird.Services.Tests.Support;
using static KwixBird.Services.Tests.Support.ShopFixture;

namespace KwixBird.Services.Tests.Shop;

public sealed class SelectionTests : IDisposable
{
    private readonly ShopFixture _f = new();

    public SelectionTests()
    {
        // The four prices add up to 259 (69 + 100 + 50 + 40), so 1000 covers every purchase.
        _f.Shop.IncreaseFunds(Coins, 1000);
        foreach (string id in new[] { "hat_a", "hat_b", "chains", "backdrop" })
        {
            _f.Item(id).Purchase();
        }
        // Drops whatever the purchases reported, so the expected lists below hold selection calls
        // alone.
        _f.Listener.Calls.Clear();
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Selecting_in_a_group_deselects_the_others_there_while_stand_alone_entries_stay_selected()
    {
        _f.Item("chains").Select();
        _f.Item("hat_a").Select();
        _f.Item("hat_b").Select();
        _f.Item("backdrop").Select();

        // Only the hats share a group, so choosing hat_b first reports hat_a as deselected.
        Assert.Equal(["selected chains", "selected hat_a", "deselected hat_a", "selected hat_b", "selected backdrop"], _f.Listener.Calls);
        _f.Restart();
        Assert.Equal([false, true, true, true], new[] { "hat_a", "hat_b", "chains", "backdrop" }.Select(_f.Shop.IsSelected));
        Assert.Equal([ShopItemState.Equip, ShopItemState.Equipped], new[] { "hat_a", "hat_b" }.Select(id => _f.Item(id).State));
    }

    [Fact]
    public void Deselecting_is_stored_and_heard_once_and_selecting_again_is_quiet()
    {
        _f.Item("chains").Select();
        _f.Item("chains").Select();
        _f.Item("chains").Deselect();
        _f.Item("chains").Deselect();

        Assert.Equal(["selected chains", "deselected chains"], _f.Listener.Calls);
        _f.Restart();
        Assert.False(_f.Shop.IsSelected("chains"));
    }

    [Fact]
    public void An_entry_not_owned_cannot_be_selected()
    {
        // The shared fixture already owns hat_a, so this test needs an untouched shop.
        using var f = new ShopFixture();

        Assert.False(f.Item("hat_a").Select());

        Assert.Empty(f.Listener.Calls);
        Assert.False(f.Shop.IsSelected("hat_a"));
    }
}

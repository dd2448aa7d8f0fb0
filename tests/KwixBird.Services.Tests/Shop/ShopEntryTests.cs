/*
 * Checks that a ShopEntry component finds its item through the running program's shop, even when
 * it sits under an inactive object. The entry is built before the shop exists, so its Item is null
 * at first and resolves once ShopManager.Create has run.
 */
using KwixBird.Platform;
using KwixBird.Services.Shop;
using KwixBird.Services.Tests.Support;

namespace KwixBird.Services.Tests.Shop;

public sealed class ShopEntryTests
{
    [Fact]
    public void An_entry_placed_under_an_inactive_object_is_found_and_acts_on_the_shop_of_the_running_program()
    {
        // Declared before the host, so it is disposed after it.
        using var data = new TempDirectory();
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = 540, ScreenHeight = 960, DataDirectory = data.Path, Scenes = new Dictionary<string, Action> { ["shop"] = () => { } } });
        host.LoadScene("shop");
        var container = new GameObject("CoinsContainer");
        var row = new GameObject("row");
        row.Transform.SetParent(container.Transform);
        row.SetActive(false);
        row.AddComponent<ShopEntry>().ItemId = "coins";
        ShopEntry found = container.GetComponentInChildren<ShopEntry>(includeInactive: true)!;
        Assert.Null(found.Item);

        ShopManager shop = ShopManager.Create(ShopFixture.Catalogue, new RecordingListener());
        // The "coins" item starts locked, so it must be unlocked before its state can be Buy; its
        // price of 0 lets the purchase succeed without funds.
        found.Item!.Unlock();

        Assert.Same(shop.FindItem("coins"), found.Item);
        Assert.Equal(("Coins", ShopItemState.Buy), (found.Item.Title, found.Item.State));
        Assert.True(found.Item.Purchase());
        Assert.Contains("ShopRecord", File.ReadAllText(data.File("secure-prefs.json")), StringComparison.Ordinal);
    }
}

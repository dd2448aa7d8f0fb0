using KwixBird.Platform;

namespace KwixBird.Services.Shop;

/// <summary>Places an entry of the shop in a scene: the object that shows it names the entry by identifier.</summary>
public sealed class ShopEntry : Component
{
    public string ItemId = "";

    /// <summary>The live entry; null while no shop is open or the catalogue has no such entry.</summary>
    public ShopItem? Item => ShopManager.Instance?.FindItem(ItemId);
}

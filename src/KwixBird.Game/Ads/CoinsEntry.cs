using KwixBird.Services.Shop;

namespace KwixBird.Game;

/// <summary>The shop's coins entry, the one that earns buks through a rewarded video; null while there is no shop.</summary>
internal static class CoinsEntry
{
    public const string ItemId = "coins";

    public static ShopItem? Find() => ShopManager.Instance?.FindItem(ItemId);
}

using KwixBird.Services.Analytics;
using KwixBird.Services.Shop;

namespace KwixBird.Game;

/// <summary>The game's answers to the shop: a message for every purchase, the "Shop" event, the equip sound.</summary>
public sealed class PurchaseListener : IPurchaseListener
{
    public const string ShopEvent = "Shop";
    public const string ItemKey = "item";
    public const string HatMessage = "Hat unlocked m8!";
    public const string ChainsMessage = "Gangsta mode ON m8";
    public const string BackgroundMessage = "U will get rekt soon m8)) VERI SUN)))))";

    public void OnPurchaseSucceeded(string itemId)
    {
        EconomyStats.Purchases++;
        EconomyAnalytics.Send(ShopEvent, ItemKey, itemId);
        if (itemId == ItemIds.Coins)
        {
            // The coins entry is bought for nothing and pays through the rewarded video it plays.
            AdManager.Instance?.RewardAds();
        }
        if (ConfirmationFor(itemId) is { } message)
        {
            ShopManager.Instance?.Messages.Show(message);
        }
    }

    public void OnPurchaseFailed(string message) => ShopManager.Instance?.Messages.Show(message);

    public void OnCatalogueRequestFailed(string message) => ShopManager.Instance?.Messages.Show(message);

    public void OnItemSelected(string itemId)
    {
        if (GameController.Instance?.EquipAudio is { } clip)
        {
            AudioUtility.Instance?.PlayClip(clip, false);
        }
    }

    public void OnItemDeselected(string itemId)
    {
    }

    /// <summary>The confirmation of a successful purchase; null for an identifier that has none.</summary>
    public static string? ConfirmationFor(string? itemId) => itemId switch
    {
        null => null,
        ItemIds.Chains => ChainsMessage,
        ItemIds.Background => BackgroundMessage,
        _ when ItemIds.IsHat(itemId) => HatMessage,
        _ => null,
    };
}

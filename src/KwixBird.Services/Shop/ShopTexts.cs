namespace KwixBird.Services.Shop;

/// <summary>The shop's own messages to the player; {0} is the currency's display name or the entry's identifier.</summary>
internal static class ShopTexts
{
    public const string NotEnoughFunds = "not enough {0} m8";
    public const string Locked = "dat one is locked m8";
    public const string AlreadyOwned = "u already got dat m8";
    public const string NotSaved = "ur stuff cant be saved rn m8, nothing changed";
    public const string BrokenCatalogue = "shop is busted m8: {0}";
}

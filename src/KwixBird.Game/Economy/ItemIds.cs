namespace KwixBird.Game;

/// <summary>The identifiers under which the shop sells the cosmetics other than the hats (<see cref="HatKinds"/>), and the coins entry's.</summary>
public static class ItemIds
{
    public const string Chains = "chains";
    public const string Background = "background";
    public const string Coins = "coins";

    /// <summary>The selection group of the hats: one hat is selected at a time.</summary>
    public const string HatGroup = "hats";

    /// <summary>Whether the identifier is one of the <see cref="HatKinds"/>.</summary>
    public static bool IsHat(string itemId) => HatKinds.IsHat(itemId);
}

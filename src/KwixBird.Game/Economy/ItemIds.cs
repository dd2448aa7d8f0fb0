namespace KwixBird.Game;

/// <summary>The identifiers under which the shop sells the cosmetics, and the coins entry's.</summary>
public static class ItemIds
{
    public const string Chains = "chains";
    public const string Background = "background";
    public const string Coins = "coins";

    /// <summary>The selection group of the hats: one hat is selected at a time.</summary>
    public const string HatGroup = "hats";

    /// <summary>The hats in the order the bird tries them on: the first one selected is the one worn.</summary>
    public static readonly string[] Hats =
    [
        "hat_swag", "hat_explicit", "hat_yolo", "hat_boy", "hat_jamaica", "hat_panda", "hat_faze",
        "hat_blackoptic", "hat_optic", "hat_cowboy", "hat_redobey", "hat_fedora", "hat_obey",
    ];

    public static bool IsHat(string itemId) => Array.IndexOf(Hats, itemId) >= 0;
}

using KwixBird.Services.Shop;

namespace KwixBird.Game.Scenes;

/// <summary>
/// What the shop sells, in the order the shop window lists it. The cheapest hat costs the wheel's smallest payout,
/// so the first spin already buys one; the chain and the burning sky take many spins and videos.
/// </summary>
internal static class EconomyCatalogue
{
    public const string CurrencyName = "buks";

    /// <summary>An entry with the picture that shows it in the shop window.</summary>
    public sealed record Entry(ShopItemDefinition Item, string Icon);

    public static readonly IReadOnlyList<Entry> Entries =
    [
        new(new(ItemIds.Coins, ShopItemKind.Consumable, "FREE BUKS", "watch a vid, get buks m8", 0, ShopController.Currency, StartsLocked: true), "coin"),
        Hat("hat_swag", "SWAG CAP", "drippin wit swag", 69, "hat_swag"),
        Hat("hat_explicit", "EXPLICIT CAP", "parental advisory m8", 120, "hat_explicit"),
        Hat("hat_yolo", "YOLO BEANIE", "u only live once", 180, "hat_yolo"),
        Hat("hat_boy", "BOY CAP", "4 da boyz", 240, "hat_boy"),
        Hat("hat_jamaica", "JAMAICA BEANIE", "chill vibes only", 300, "hat_jamaica"),
        Hat("hat_panda", "PANDA BEANIE", "much fluff, very wow", 360, "hat_panda"),
        Hat("hat_faze", "FAZE CAP", "pro clan only", 420, "hat_faze"),
        Hat("hat_blackoptic", "BLACK OPTIC CAP", "scoped n ready", 500, "hat_opticblack"),
        Hat("hat_optic", "OPTIC CAP", "green means quickscope", 550, "hat_optic"),
        Hat("hat_cowboy", "COWBOY HAT", "yeehaw m8", 666, "hat_cowboy"),
        Hat("hat_redobey", "RED OBEY CAP", "obey but angrier", 800, "hat_obeyred"),
        Hat("hat_fedora", "FEDORA", "m'lady", 1000, "hat_fedora"),
        Hat("hat_obey", "OBEY CAP", "obey da bird", 1337, "hat_obey"),
        new(new(ItemIds.Chains, ShopItemKind.BoughtOnce, "GOLD CHAIN", "gangsta mode 4 real", 2000, ShopController.Currency), "chain"),
        new(new(ItemIds.Background, ShopItemKind.BoughtOnce, "VERI SUN", "a sky dat gets u rekt", 4200, ShopController.Currency), "sky_rekt"),
    ];

    public static readonly ShopCatalogue Catalogue = new(
        [new CurrencyDefinition(ShopController.Currency, CurrencyName, StartingFunds: 0)],
        [.. Entries.Select(e => e.Item)]);

    private static Entry Hat(string id, string title, string description, int price, string icon) =>
        new(new(id, ShopItemKind.BoughtOnce, title, description, price, ShopController.Currency, ItemIds.HatGroup), icon);
}

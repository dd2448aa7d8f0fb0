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
        .. HatKinds.All.Select(Hat),
        new(new(ItemIds.Chains, ShopItemKind.BoughtOnce, "GOLD CHAIN", "gangsta mode 4 real", 2000, ShopController.Currency), "chain"),
        new(new(ItemIds.Background, ShopItemKind.BoughtOnce, "VERI SUN", "a sky dat gets u rekt", 4200, ShopController.Currency), "sky_rekt"),
    ];

    public static readonly ShopCatalogue Catalogue = new(
        [new CurrencyDefinition(ShopController.Currency, CurrencyName, StartingFunds: 0)],
        [.. Entries.Select(e => e.Item)]);

    private static Entry Hat(HatKind hat) =>
        new(new(hat.Id, ShopItemKind.BoughtOnce, hat.Title, hat.Description, hat.Price, ShopController.Currency, ItemIds.HatGroup), hat.Picture);
}

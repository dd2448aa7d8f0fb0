namespace KwixBird.Services.Shop;

/// <summary>A currency the shop keeps funds of; <see cref="DisplayName"/> is how messages to the player name it.</summary>
public sealed record CurrencyDefinition(string Id, string DisplayName, int StartingFunds = 0);

public enum ShopItemKind
{
    /// <summary>Bought once, then owned for good; it can be selected.</summary>
    BoughtOnce,

    /// <summary>Bought any number of times; nothing is kept but the price paid.</summary>
    Consumable,
}

/// <summary>
/// One entry of the catalogue. Entries that share a <see cref="SelectionGroup"/> exclude each other when selected;
/// an entry without a group is selected on its own.
/// </summary>
public sealed record ShopItemDefinition(
    string Id,
    ShopItemKind Kind,
    string Title,
    string Description,
    int Price,
    string CurrencyId,
    string? SelectionGroup = null,
    bool StartsLocked = false);

/// <summary>What the shop sells and in which currencies: game data handed to <see cref="ShopManager"/>.</summary>
public sealed record ShopCatalogue(IReadOnlyList<CurrencyDefinition> Currencies, IReadOnlyList<ShopItemDefinition> Items);

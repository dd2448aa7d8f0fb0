namespace KwixBird.Services.Shop;

/// <summary>What an entry offers the player right now.</summary>
public enum ShopItemState
{
    Locked,
    Buy,
    Equip,
    Equipped,
}

/// <summary>A live entry of the shop: its catalogue data, whether it may be bought now, and what the player has of it.</summary>
public sealed class ShopItem
{
    private readonly ShopManager _shop;

    internal ShopItem(ShopManager shop, ShopItemDefinition definition, CurrencyDefinition currency)
    {
        _shop = shop;
        Definition = definition;
        Currency = currency;
        IsLocked = definition.StartsLocked;
    }

    public ShopItemDefinition Definition { get; }
    public CurrencyDefinition Currency { get; }
    public string Id => Definition.Id;
    public ShopItemKind Kind => Definition.Kind;
    public string Title => Definition.Title;
    public string Description => Definition.Description;
    public int Price => Definition.Price;

    /// <summary>A locked entry cannot be bought. Not stored: the lock is the game's to set in every run.</summary>
    public bool IsLocked { get; private set; }

    public bool IsOwned => _shop.Owns(this);

    public bool IsSelected => _shop.IsSelected(Id);

    public ShopItemState State => IsOwned ? (IsSelected ? ShopItemState.Equipped : ShopItemState.Equip)
        : IsLocked ? ShopItemState.Locked : ShopItemState.Buy;

    public void Lock() => IsLocked = true;

    public void Unlock() => IsLocked = false;

    /// <summary>Buys the entry; the listener hears the outcome. True when it was bought.</summary>
    public bool Purchase() => _shop.Purchase(this);

    /// <summary>Selects an owned entry, deselecting the others of its group. False when it is not owned or the selection could not be stored.</summary>
    public bool Select() => _shop.Select(this);

    public void Deselect() => _shop.Deselect(this);
}

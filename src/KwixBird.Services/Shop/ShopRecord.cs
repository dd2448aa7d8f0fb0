namespace KwixBird.Services.Shop;

/// <summary>Everything the shop keeps between runs: funds by currency, what is owned and what is selected.</summary>
internal sealed class ShopRecord
{
    public Dictionary<string, int> Funds { get; } = new(StringComparer.Ordinal);
    public SortedSet<string> Owned { get; } = new(StringComparer.Ordinal);
    public SortedSet<string> Selected { get; } = new(StringComparer.Ordinal);

    public ShopRecord Copy()
    {
        var copy = new ShopRecord();
        foreach ((string currency, int amount) in Funds)
        {
            copy.Funds[currency] = amount;
        }
        copy.Owned.UnionWith(Owned);
        copy.Selected.UnionWith(Selected);
        return copy;
    }
}

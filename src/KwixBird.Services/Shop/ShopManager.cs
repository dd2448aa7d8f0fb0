using System.Globalization;
using KwixBird.Platform;

namespace KwixBird.Services.Shop;

/// <summary>
/// The shop and its wallet: funds by currency, the entries of the catalogue, what is owned and selected, and the
/// message pop-up. Every change is stored before the listener hears of it, in one write of the whole record; a change
/// that cannot be stored is not made, and the player is told. Each change is made to the record as stored at that
/// moment, under the storage lock, so copies of the program sharing a data directory add up their credits and never
/// spend the same funds twice. Everything here belongs to the game's main thread.
/// </summary>
public sealed class ShopManager
{
    private static ShopManager? s_instance;

    private readonly ShopRecordStore _store;
    private readonly Log _log;
    private readonly Dictionary<string, CurrencyDefinition> _currencies = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ShopItem> _itemsById = new(StringComparer.Ordinal);
    private readonly List<ShopItem> _items = [];
    private readonly List<string> _catalogueFaults = [];
    private ShopRecord _record;

    static ShopManager() => ProgramState.OnReset(static () => s_instance = null);

    private ShopManager(ShopCatalogue catalogue, IPurchaseListener listener, SecurePrefsStore store, Log log)
    {
        Listener = listener;
        _log = log;
        _store = new ShopRecordStore(store, log);
        _record = _store.Load() ?? new ShopRecord();
        AddCurrencies(catalogue.Currencies);
        AddItems(catalogue.Items);
    }

    /// <summary>The shop of the running program; null until one is created.</summary>
    public static ShopManager? Instance => s_instance;

    public IPurchaseListener Listener { get; set; }

    public MessagePopup Messages { get; } = new();

    /// <summary>When on, every callback to the listener is also written to the log.</summary>
    public bool DebugMode { get; set; }

    /// <summary>The entries in catalogue order, without those the catalogue got wrong.</summary>
    public IReadOnlyList<ShopItem> Items => _items;

    /// <summary>Opens the shop on the running program's protected store; it replaces any earlier shop.</summary>
    public static ShopManager Create(ShopCatalogue catalogue, IPurchaseListener listener) =>
        Create(catalogue, listener, Runtime.Current.SecurePrefs, Runtime.Current.Log);

    public static ShopManager Create(ShopCatalogue catalogue, IPurchaseListener listener, SecurePrefsStore store, Log log)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        var shop = new ShopManager(catalogue, listener, store, log);
        s_instance = shop;
        if (shop._catalogueFaults.Count > 0)
        {
            string message = string.Format(CultureInfo.InvariantCulture, ShopTexts.BrokenCatalogue, string.Join("; ", shop._catalogueFaults));
            shop.Tell("catalogue request failed", message, l => l.OnCatalogueRequestFailed(message));
        }
        return shop;
    }

    public ShopItem? FindItem(string itemId) => _itemsById.GetValueOrDefault(itemId);

    public int GetFunds(string currencyId) => Funds(_record, Currency(currencyId));

    /// <summary>
    /// Adds to a balance and stores it, together with the protected texts <paramref name="alongside"/> (what the coins
    /// pay for, say), in one write: the new balance and those texts land together or not at all. A balance stops at
    /// <see cref="int.MaxValue"/> rather than wrap. False when it could not be stored: the balance and the texts stay
    /// as they were and the pop-up says so.
    /// </summary>
    public bool IncreaseFunds(string currencyId, int amount, params ReadOnlySpan<KeyValuePair<string, string>> alongside)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        CurrencyDefinition currency = Currency(currencyId);
        return CommitOrShow(next =>
        {
            next.Funds[currency.Id] = (int)Math.Min((long)Funds(next, currency) + amount, int.MaxValue);
            return true;
        }, alongside.ToArray());
    }

    /// <summary>True when the identifier is among the selected entries of the stored record.</summary>
    public bool IsSelected(string itemId) => _record.Selected.Contains(itemId);

    internal bool Owns(ShopItem item) => Owns(_record, item);

    internal bool Purchase(ShopItem item)
    {
        string? refusal = item.IsLocked ? ShopTexts.Locked : null;
        if (refusal is null)
        {
            bool stored = Commit(next =>
            {
                refusal = Owns(next, item) ? ShopTexts.AlreadyOwned
                    : Funds(next, item.Currency) < item.Price ? ShopTexts.NotEnoughFunds
                    : null;
                if (refusal is not null)
                {
                    return false;
                }
                next.Funds[item.Currency.Id] = Funds(next, item.Currency) - item.Price;
                if (item.Kind == ShopItemKind.BoughtOnce)
                {
                    next.Owned.Add(item.Id);
                }
                return true;
            });
            if (stored)
            {
                Tell("purchase succeeded", item.Id, l => l.OnPurchaseSucceeded(item.Id));
                return true;
            }
            refusal ??= ShopTexts.NotSaved;
        }
        string message = string.Format(CultureInfo.InvariantCulture, refusal, item.Currency.DisplayName);
        Tell("purchase failed", message, l => l.OnPurchaseFailed(message));
        return false;
    }

    internal bool Select(ShopItem item)
    {
        List<string> displaced = [];
        bool selected = false;
        bool stored = CommitOrShow(next =>
        {
            bool owned = Owns(next, item);
            selected = owned && next.Selected.Contains(item.Id);
            if (!owned || selected)
            {
                return false;
            }
            displaced = item.Definition.SelectionGroup is { } group
                ? [.. next.Selected.Where(id => FindItem(id)?.Definition.SelectionGroup == group)]
                : [];
            next.Selected.ExceptWith(displaced);
            next.Selected.Add(item.Id);
            return true;
        });
        if (!stored)
        {
            return selected;
        }
        foreach (string id in displaced)
        {
            Tell("item deselected", id, l => l.OnItemDeselected(id));
        }
        Tell("item selected", item.Id, l => l.OnItemSelected(item.Id));
        return true;
    }

    internal void Deselect(ShopItem item)
    {
        if (CommitOrShow(next => next.Selected.Remove(item.Id)))
        {
            Tell("item deselected", item.Id, l => l.OnItemDeselected(item.Id));
        }
    }

    private static bool Owns(ShopRecord record, ShopItem item) => item.Kind == ShopItemKind.BoughtOnce && record.Owned.Contains(item.Id);

    private static int Funds(ShopRecord record, CurrencyDefinition currency) =>
        record.Funds.TryGetValue(currency.Id, out int funds) ? funds : currency.StartingFunds;

    /// <summary>
    /// Makes <paramref name="change"/> to the record as stored now and stores it; the wallet follows what is stored
    /// either way. False when nothing was stored: the change was declined, or the write failed.
    /// </summary>
    private bool Commit(Func<ShopRecord, bool> change, KeyValuePair<string, string>[]? alongside = null) =>
        Change(change, alongside) == Outcome.Stored;

    private Outcome Change(Func<ShopRecord, bool> change, KeyValuePair<string, string>[]? alongside)
    {
        bool wanted = false;
        bool stored = _store.Update(_record, next => wanted = change(next), alongside ?? [], out ShopRecord latest);
        _record = latest;
        return stored ? Outcome.Stored : wanted ? Outcome.NotSaved : Outcome.Declined;
    }

    /// <summary>Commits a change the listener has no call for; one that cannot be stored is told in the pop-up.</summary>
    private bool CommitOrShow(Func<ShopRecord, bool> change, KeyValuePair<string, string>[]? alongside = null)
    {
        Outcome outcome = Change(change, alongside);
        if (outcome == Outcome.NotSaved)
        {
            Messages.Show(ShopTexts.NotSaved);
        }
        return outcome == Outcome.Stored;
    }

    private void Tell(string what, string subject, Action<IPurchaseListener> call)
    {
        if (DebugMode)
        {
            _log.Info($"Shop: {what}: {subject}");
        }
        call(Listener);
    }

    private CurrencyDefinition Currency(string currencyId) =>
        _currencies.GetValueOrDefault(currencyId) ?? throw new ArgumentException($"The shop has no currency '{currencyId}'.", nameof(currencyId));

    private void AddCurrencies(IReadOnlyList<CurrencyDefinition> currencies)
    {
        foreach (CurrencyDefinition currency in currencies)
        {
            if (string.IsNullOrEmpty(currency.Id) || currency.StartingFunds < 0 || !_currencies.TryAdd(currency.Id, currency))
            {
                _catalogueFaults.Add($"bad or repeated currency '{currency.Id}'");
            }
        }
    }

    private void AddItems(IReadOnlyList<ShopItemDefinition> items)
    {
        foreach (ShopItemDefinition definition in items)
        {
            if (string.IsNullOrEmpty(definition.Id) || definition.Price < 0 || _itemsById.ContainsKey(definition.Id)
                || !_currencies.TryGetValue(definition.CurrencyId ?? "", out CurrencyDefinition? currency))
            {
                _catalogueFaults.Add($"bad or repeated item '{definition.Id}'");
                continue;
            }
            var item = new ShopItem(this, definition, currency);
            _itemsById.Add(item.Id, item);
            _items.Add(item);
        }
    }

    private enum Outcome
    {
        Stored,
        Declined,
        NotSaved,
    }
}

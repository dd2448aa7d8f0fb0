using KwixBird.Platform;
using KwixBird.Services.Shop;

namespace KwixBird.Services.Tests.Support;

/// <summary>Hears the shop the way the game does: failures go to the pop-up, and every call is written down.</summary>
internal sealed class RecordingListener : IPurchaseListener
{
    public List<string> Calls { get; } = [];

    public void OnPurchaseSucceeded(string itemId) => Calls.Add($"succeeded {itemId}");

    public void OnPurchaseFailed(string message)
    {
        Calls.Add($"failed {message}");
        ShopManager.Instance!.Messages.Show(message);
    }

    public void OnCatalogueRequestFailed(string message)
    {
        Calls.Add($"catalogue {message}");
        ShopManager.Instance!.Messages.Show(message);
    }

    public void OnItemSelected(string itemId) => Calls.Add($"selected {itemId}");

    public void OnItemDeselected(string itemId) => Calls.Add($"deselected {itemId}");
}

/// <summary>A shop on a real protected store in a temporary data directory; <see cref="Restart"/> opens it again from disk.</summary>
internal sealed class ShopFixture : IDisposable
{
    public const string Coins = "Coins";

    public static readonly ShopCatalogue Catalogue = new(
        [new CurrencyDefinition(Coins, "buks")],
        [
            new ShopItemDefinition("hat_a", ShopItemKind.BoughtOnce, "Hat A", "a hat", 69, Coins, "hats"),
            new ShopItemDefinition("hat_b", ShopItemKind.BoughtOnce, "Hat B", "another hat", 100, Coins, "hats"),
            new ShopItemDefinition("chains", ShopItemKind.BoughtOnce, "Chains", "bling", 50, Coins),
            new ShopItemDefinition("backdrop", ShopItemKind.BoughtOnce, "Backdrop", "a sky", 40, Coins),
            new ShopItemDefinition("refill", ShopItemKind.Consumable, "Refill", "again and again", 10, Coins),
            new ShopItemDefinition("coins", ShopItemKind.Consumable, "Coins", "watch for buks", 0, Coins, StartsLocked: true),
        ]);

    private readonly ShopCatalogue _catalogue;

    public ShopFixture(ShopCatalogue? catalogue = null)
    {
        _catalogue = catalogue ?? Catalogue;
        Restart();
    }

    public TempDirectory Data { get; } = new();
    public Log Log { get; private set; } = null!;
    public SecurePrefsStore Store { get; private set; } = null!;
    public RecordingListener Listener { get; private set; } = null!;
    public ShopManager Shop { get; private set; } = null!;

    public int Funds => Shop.GetFunds(Coins);

    public ShopItem Item(string id) => Shop.FindItem(id) ?? throw new KeyNotFoundException(id);

    /// <summary>Starts the program again: a new store read from disk and a new shop on it.</summary>
    public void Restart()
    {
        Log = new Log();
        Store = new SecurePrefsStore(Data.Path, Log);
        Listener = new RecordingListener();
        Shop = ShopManager.Create(_catalogue, Listener, Store, Log);
    }

    public void Dispose()
    {
        ProgramState.Reset();
        Data.Dispose();
    }
}

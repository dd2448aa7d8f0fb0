using System.Globalization;
using KwixBird.Platform;
using KwixBird.Services.Shop;
using KwixBird.Services.Tests.Support;

namespace KwixBird.Services.Tests.KillTarget;

/// <summary>
/// A payout and purchase loop for the hard-kill tests: step k pays <see cref="Payout"/>(k) coins, then buys entry k
/// for <see cref="Price"/>(k), and prints k once both are stored. So after k complete steps the wallet holds
/// <see cref="Leftover"/> × k coins and entries 0 … k−1; half-way through step k it holds the payout as well.
/// </summary>
internal static class PurchaseLoop
{
    public const string Command = "purchase-loop";
    public const int Steps = 20_000;
    public const int Leftover = 3;
    public const string Coins = "Coins";

    public static int Price(int step) => 7 + (step % 5);

    public static int Payout(int step) => Price(step) + Leftover;

    public static string ItemId(int step) => "i" + step.ToString(CultureInfo.InvariantCulture);

    public static ShopCatalogue Catalogue { get; } = new(
        [new CurrencyDefinition(Coins, "buks")],
        [.. Enumerable.Range(0, Steps).Select(k => new ShopItemDefinition(ItemId(k), ShopItemKind.BoughtOnce, "", "", Price(k), Coins))]);

    public static ShopManager Open(string dataDirectory, Log log) =>
        ShopManager.Create(Catalogue, new RecordingListener(), new SecurePrefsStore(dataDirectory, log), log);

    public static int Run(string dataDirectory)
    {
        ShopManager shop = Open(dataDirectory, new Log());
        for (int k = 0; k < Steps; k++)
        {
            shop.IncreaseFunds(Coins, Payout(k));
            if (!shop.FindItem(ItemId(k))!.Purchase())
            {
                return 1;
            }
            Console.Out.WriteLine(k);
            Console.Out.Flush();
        }
        return 0;
    }
}

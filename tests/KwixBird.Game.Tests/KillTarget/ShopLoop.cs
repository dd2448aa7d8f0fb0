using System.Globalization;
using KwixBird.Platform;
using KwixBird.Services.Shop;

namespace KwixBird.Game.Tests.KillTarget;

/// <summary>
/// The real play scene paying and buying in a loop for the hard-kill test: step k pays <see cref="Payout"/>(k)
/// through the wheel's callback, then buys the k-th entry through the buy window, and prints k once both are done.
/// After k steps the wallet holds <see cref="Leftover"/> × k coins and the first k entries; half-way through step k
/// it holds the payout as well.
/// </summary>
internal static class ShopLoop
{
    public const string Command = "shop-loop";
    public const int Leftover = 3;

    /// <summary>The entries the loop buys, in order: every one but the locked coins entry.</summary>
    public static IReadOnlyList<ShopItemDefinition> Entries { get; } =
        [.. Scenes.EconomyCatalogue.Catalogue.Items.Where(i => !i.StartsLocked)];

    public static int Payout(int step) => Entries[step].Price + Leftover;

    public static int Run(string dataDirectory)
    {
        using HeadlessHost host = TargetScene.Start(dataDirectory);
        ShopController shop = ShopController.Instance!;
        var confirm = shop.BuyButton.GetComponent<RectTransform>()!;
        var closeMessage = shop.MessageView!.Window.CloseButton.GameObject.GetComponent<RectTransform>()!;
        for (int k = 0; k < Entries.Count; k++)
        {
            shop.SpinCallback(Payout(k));
            host.Step();
            host.Click(closeMessage);
            shop.OpenWindow(ShopManager.Instance!.FindItem(Entries[k].Id)!);
            host.Click(confirm);
            host.Step();
            host.Click(closeMessage);
            if (!ShopManager.Instance.FindItem(Entries[k].Id)!.IsOwned)
            {
                return 1;
            }
            Console.Out.WriteLine(k.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }
}

using System.Globalization;
using KwixBird.Platform;
using KwixBird.Services.Shop;

namespace KwixBird.Game;

/// <summary>The shop window's list and the balance over it, kept up to date while the window is open.</summary>
public sealed class ShopWindow : Component
{
    public const string BalanceText = "{0} BUKS";

    public List<ShopRow> Rows = [];
    public Text Balance = null!;

    private int _shownBalance = -1;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (ShopManager.Instance is not { } shop)
        {
            return;
        }
        int balance = shop.GetFunds(ShopController.Currency);
        if (balance != _shownBalance)
        {
            _shownBalance = balance;
            Balance.Value = string.Format(CultureInfo.InvariantCulture, BalanceText, balance);
        }
        foreach (ShopRow row in Rows)
        {
            row.Refresh();
        }
    }
}

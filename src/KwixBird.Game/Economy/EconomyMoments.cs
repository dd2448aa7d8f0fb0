namespace KwixBird.Game;

/// <summary>The moments of the economy a host may wait for: the wheel turning, the shop or the buy window in view, a dressed bird in play.</summary>
public static class EconomyMoments
{
    /// <summary>Whether the scene is at an economy moment; null for the moments that are not the economy's.</summary>
    public static bool? Matches(GameMoment moment) => moment switch
    {
        GameMoment.Spin => DailyBonusController.DailyBonus is { IsSpinning: true },
        GameMoment.Shop => ShopController.Instance is { } shop && shop.ShopObject.ActiveSelf && !shop.BuyWindow.ActiveSelf && !MessageShown(shop),
        GameMoment.Buy => ShopController.Instance is { } shop && shop.BuyWindow.ActiveSelf && !MessageShown(shop),
        GameMoment.Dressed => GameApp.CurrentMoment() == GameMoment.Playing && ItemController.Instance is { WearsHatAndChain: true },
        _ => null,
    };

    private static bool MessageShown(ShopController shop) => shop.MessageView is { Window.IsOpen: true };
}

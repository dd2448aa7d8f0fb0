using System.Numerics;
using KwixBird.Platform;
using KwixBird.Services.Shop;

namespace KwixBird.Game;

/// <summary>
/// The autopilot's use of the economy at a game over: it opens the rewards, spins the wheel when a spin is due,
/// buys the cheapest entry it can afford and equips it, then closes the shop. It dwells a moment on every window,
/// as a player would, and tells the autopilot where to press.
/// </summary>
public sealed class EconomyAutopilot
{
    /// <summary>Frames between two presses.</summary>
    public const int Dwell = 30;

    private GameController? _scene;
    private bool _opened;
    private bool _done;
    private string? _bought;
    private int _wait;

    /// <summary>False once the economy is done with this game over; while true, <paramref name="press"/> is where to press now, if anywhere.</summary>
    public bool Busy(out Vector2? press)
    {
        press = null;
        if (_scene != GameController.Instance)
        {
            (_scene, _opened, _done, _bought, _wait) = (GameController.Instance, false, false, null, Dwell);
        }
        if (_done || ShopController.Instance is not { } shop || ShopManager.Instance is not { } manager)
        {
            return false;
        }
        if (_wait > 0)
        {
            _wait--;
            return true;
        }
        press = NextPress(shop, manager);
        _wait = Dwell;
        return press is not null || !_done;
    }

    private Vector2? NextPress(ShopController shop, ShopManager manager)
    {
        if (shop.MessageView is { Window.IsOpen: true } messages)
        {
            return At(messages.Window.CloseButton);
        }
        if (manager.Messages.Current is not null)
        {
            return null;
        }
        if (shop.BuyWindow.ActiveSelf)
        {
            return At(shop.BuyButton);
        }
        if (shop.SpinObject.ActiveSelf)
        {
            return DailyBonusController.DailyBonus is { ButtonPlay.ActiveSelf: true } wheel ? At(wheel.ButtonPlay) : null;
        }
        if (shop.ShopObject.GetComponent<ShopWindow>() is { GameObject.ActiveSelf: true } list)
        {
            return ShopPress(shop, list, manager);
        }
        if (!_opened)
        {
            _opened = true;
            return At(shop.RewardBtnText.Transform.Parent!.GameObject);
        }
        _done = true;
        return null;
    }

    private Vector2? ShopPress(ShopController shop, ShopWindow list, ShopManager manager)
    {
        if (_bought is not null)
        {
            ShopRow? bought = list.Rows.Find(r => r.Item?.Id == _bought);
            if (bought?.Item is { State: ShopItemState.Equip })
            {
                return At(bought.Action);
            }
            if (bought?.Item is { State: ShopItemState.Buy } again && again.Price <= manager.GetFunds(ShopController.Currency) && !shop.BuyWindow.ActiveSelf)
            {
                return At(bought.Action);
            }
        }
        else
        {
            int funds = manager.GetFunds(ShopController.Currency);
            ShopRow? cheapest = list.Rows
                .Where(r => r.Item is { State: ShopItemState.Buy } item && item.Price <= funds && item.Kind == ShopItemKind.BoughtOnce)
                .MinBy(r => r.Item!.Price);
            if (cheapest is not null)
            {
                _bought = cheapest.Item!.Id;
                return At(cheapest.Action);
            }
        }
        _done = true;
        return At(list.GameObject.GetComponent<Window>()!.CloseButton);
    }

    private static Vector2 At(Component widget) => At(widget.GameObject);

    private static Vector2 At(GameObject widget) => UiSystem.ScreenCentre(widget.GetComponent<RectTransform>()!);
}

using System.Globalization;
using KwixBird.Platform;
using KwixBird.Services.Shop;

namespace KwixBird.Game;

/// <summary>One entry in the shop window: its icon, title, description and price, and a control that says and does what the entry offers now.</summary>
public sealed class ShopRow : Component
{
    public const string BuyWord = "BUY";
    public const string EquipWord = "EQUIP";
    public const string EquippedWord = "EQUIPPED";
    public const string LockedWord = "LOCKED";

    public ShopEntry Entry = null!;
    public Text Title = null!;
    public Text Description = null!;
    public Text Price = null!;
    public Button Action = null!;
    public Text ActionLabel = null!;

    private ShopItemState? _shown;

    public ShopItem? Item => Entry.Item;

    protected override void Awake() => Action.OnClick.AddListener(Act);

    /// <summary>Brings the texts up to date with the entry; does nothing while they already are.</summary>
    public void Refresh()
    {
        if (Item is not { } item || item.State == _shown)
        {
            return;
        }
        if (_shown is null)
        {
            Title.Value = item.Title;
            Description.Value = item.Description;
            Price.Value = item.Price.ToString(CultureInfo.InvariantCulture);
        }
        _shown = item.State;
        ActionLabel.Value = item.State switch
        {
            ShopItemState.Buy => BuyWord,
            ShopItemState.Equip => EquipWord,
            ShopItemState.Equipped => EquippedWord,
            _ => LockedWord,
        };
    }

    /// <summary>Buy opens the buy window; equip selects the entry and a second press takes it off; a locked entry hears the shop's refusal.</summary>
    private void Act()
    {
        if (Item is not { } item)
        {
            return;
        }
        switch (item.State)
        {
            case ShopItemState.Buy:
                ShopController.Instance?.OpenWindow(item);
                break;
            case ShopItemState.Equip:
                item.Select();
                break;
            case ShopItemState.Equipped:
                item.Deselect();
                break;
            default:
                item.Purchase();
                break;
        }
    }
}

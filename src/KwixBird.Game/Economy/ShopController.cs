using System.Globalization;
using KwixBird.Platform;
using KwixBird.Services.Shop;

namespace KwixBird.Game;

/// <summary>
/// Behind the rewards button: opens the spin window when a spin is due (one per 1337 minutes, counted from the
/// stored "PlayDate"), else the shop; runs the buy window and pays what the wheel wins. The clock is read once,
/// when the shop is created, so a spin comes due only with a later scene load.
/// </summary>
public sealed class ShopController : Component
{
    public const string Currency = "Coins";
    public const string ShopCaption = "KWIX SHOP";
    public const string SpinTimerText = "{0} minutes till next spin m8";
    public const string CoinsAddedText = "{0} buks were added to your balance m8!";
    public const int SpinIntervalMinutes = 1337;

    private static bool s_didSpin;

    public ShopCatalogue Catalogue = null!;
    public GameObject ShopObject = null!;
    public GameObject SpinObject = null!;
    public GameObject CoinsContainer = null!;
    public GameObject BuyButton = null!;
    public GameObject BuyWindow = null!;
    public Text RewardBtnText = null!;
    public Text Title = null!;
    public Text Description = null!;

    /// <summary>The price line of the buy window, in buks.</summary>
    public Text? Price;

    public Text SpinTimer = null!;

    /// <summary>Where the shop's message pop-up shows its texts.</summary>
    public MessageWindow? MessageView;

    private Action? _buyAction;
    private string _shopBtnText = string.Empty;
    private DateTime _currentTime;
    private ObscuredInt _minutesTillNextSpin;

    static ShopController() => ProgramState.OnReset(static () =>
    {
        s_didSpin = false;
        Instance = null;
    });

    public static ShopController? Instance { get; private set; }

    /// <summary>One of the shop's windows is open: the shop, the buy window, the wheel or the shop's message pop-up.</summary>
    public static bool WindowOpen => Instance is { } shop
        && (shop.ShopObject.ActiveSelf || shop.SpinObject.ActiveSelf || shop.BuyWindow.ActiveSelf || shop.MessageView is { Window.IsOpen: true });

    /// <summary>The shop's coins entry, through which rewarded videos earn buks; found before the first frame.</summary>
    public ShopEntry? CoinsItem { get; private set; }

    protected override void Awake()
    {
        _shopBtnText = ShopCaption;
        _currentTime = GameDateTime.Now;
        _minutesTillNextSpin = SpinIntervalMinutes;
        Instance = this;
        ShopManager shop = ShopManager.Create(Catalogue, new PurchaseListener());
        MessageView?.Follow(shop.Messages);
    }

    protected override void Start()
    {
        CoinsItem = CoinsContainer.GetComponentInChildren<ShopEntry>(includeInactive: true);
        if (!CanSpin())
        {
            RewardBtnText.Value = _shopBtnText;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void ShowRewards()
    {
        if (!s_didSpin && CanSpin())
        {
            ShowSpin(true);
        }
        else
        {
            ShowShop(true);
        }
    }

    public void ShowSpin(bool show) => SpinObject.SetActive(show);

    public void ShowShop(bool show) => ShopObject.SetActive(show);

    public void OpenWindow(ShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        BuyWindow.SetActive(true);
        Title.Value = item.Title;
        Description.Value = item.Description;
        if (Price is not null)
        {
            Price.Value = string.Format(CultureInfo.InvariantCulture, ShopWindow.BalanceText, item.Price);
        }
        _buyAction = () =>
        {
            item.Purchase();
            RemoveBuyListener();
        };
        ConfirmButton.OnClick.AddListener(_buyAction);
    }

    public void RemoveBuyListener()
    {
        if (_buyAction is not null)
        {
            ConfirmButton.OnClick.RemoveListener(_buyAction);
        }
    }

    /// <summary>True when the spin interval has passed since the stored play date; otherwise shows the minutes left.</summary>
    public bool CanSpin()
    {
        double elapsed = (_currentTime - PlayDate.Read()).TotalMinutes;
        if (elapsed >= _minutesTillNextSpin)
        {
            return true;
        }
        // A play date far ahead of the clock would overflow the count; it stops at the largest number shown.
        ShowSpinTimer((int)Math.Min(_minutesTillNextSpin - (long)Math.Max(elapsed, int.MinValue), int.MaxValue));
        return false;
    }

    /// <summary>Pays what the wheel won, opens the shop and starts the next interval.</summary>
    public void SpinCallback(int coins)
    {
        s_didSpin = true;
        ShowSpin(false);
        ShowShop(true);
        RewardBtnText.Value = _shopBtnText;
        ShowSpinTimer(_minutesTillNextSpin);
        ShopManager shop = ShopManager.Instance!;
        // The coins and the spent spin are stored in one write, so no kill can keep the coins with the spin still due.
        // Coins that could not be stored are not announced, and the spin they came from stays due for the next launch.
        if (!shop.IncreaseFunds(Currency, coins, PlayDate.Entry(_currentTime)))
        {
            return;
        }
        EconomyStats.Spins++;
        shop.Messages.Show(string.Format(CultureInfo.InvariantCulture, CoinsAddedText, coins));
    }

    private Button ConfirmButton => BuyButton.GetComponent<Button>()!;

    private void ShowSpinTimer(int minutes)
    {
        SpinTimer.GameObject.SetActive(true);
        SpinTimer.Value = string.Format(CultureInfo.InvariantCulture, SpinTimerText, minutes);
    }
}

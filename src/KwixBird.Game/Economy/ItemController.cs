using KwixBird.Platform;
using KwixBird.Services.Shop;

namespace KwixBird.Game;

/// <summary>
/// Shows what the player selected in the shop, once, when the scene starts: the alternative background, the
/// first selected hat in the hat order, and the chain. It only ever shows objects, never hides a hat or the chain.
/// </summary>
public sealed class ItemController : Component
{
    public GameObject[] Background = [];
    public GameObject Chain = null!;
    public GameObject Glasses = null!;
    public GameObject HatSwag = null!;
    public GameObject HatExplicit = null!;
    public GameObject HatYolo = null!;
    public GameObject HatBoy = null!;
    public GameObject HatObey = null!;
    public GameObject HatJamaica = null!;
    public GameObject HatPanda = null!;
    public GameObject HatFaze = null!;
    public GameObject HatOpticBlack = null!;
    public GameObject HatOptic = null!;
    public GameObject HatCowboy = null!;
    public GameObject HatObeyRed = null!;
    public GameObject HatFedora = null!;

    static ItemController() => ProgramState.OnReset(static () => Instance = null);

    public static ItemController? Instance { get; private set; }

    /// <summary>The bird shows a hat and the chain.</summary>
    public bool WearsHatAndChain => Chain.ActiveSelf && HatKinds.All.Any(h => h.Slot(this).ActiveSelf);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void Start()
    {
        CheckBackground();
        CheckHats();
        CheckChain();
    }

    private static bool IsSelected(string itemId) => ShopManager.Instance?.IsSelected(itemId) == true;

    private void CheckBackground()
    {
        if (IsSelected(ItemIds.Background))
        {
            Background[0].SetActive(false);
            Background[1].SetActive(true);
        }
    }

    private void CheckHats()
    {
        if (HatKinds.All.FirstOrDefault(h => IsSelected(h.Id)) is { } hat)
        {
            hat.Slot(this).SetActive(true);
        }
    }

    private void CheckChain()
    {
        if (IsSelected(ItemIds.Chains))
        {
            Chain.SetActive(true);
        }
    }
}

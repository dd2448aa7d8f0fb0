using System.Collections;
using KwixBird.Platform;
using KwixBird.Services.Ads;

namespace KwixBird.Game;

/// <summary>
/// The full-window interstitial card: the promoted game, a button to its store page, and a close control after a few
/// seconds; once it shows, Escape, Enter or space (a gamepad's face button) close the card too.
/// </summary>
public sealed class InterstitialAdView : Component
{
    public const float CloseDelay = 3f;

    public AdTile Tile = null!;
    public Text GameName = null!;
    public Text Pitch = null!;
    public Button Get = null!;
    public Button Close = null!;

    private AdShowing? _showing;

    public bool IsShowing => GameObject.ActiveSelf;

    /// <summary>The close control can be pressed now.</summary>
    public bool CanClose => Close.GameObject.ActiveInHierarchy;

    protected override void Awake()
    {
        Get.OnClick.AddListener(() => _showing?.Click());
        Close.OnClick.AddListener(Hide);
    }

    protected override void Update()
    {
        if (CanClose && (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space)))
        {
            Hide();
        }
    }

    public void Show(HouseAd ad, AdShowing showing)
    {
        _showing = showing;
        Tile.Paint(ad);
        GameName.Value = ad.Name;
        Pitch.Value = AdText.Lines(ad.Pitch, 24);
        Close.GameObject.SetActive(false);
        GameObject.SetActive(true);
        StartCoroutine(OfferClose());
    }

    public void Hide()
    {
        GameObject.SetActive(false);
        AdShowing? showing = _showing;
        _showing = null;
        showing?.Close();
    }

    private IEnumerator OfferClose()
    {
        yield return new WaitForSecondsRealtime(CloseDelay);
        Close.GameObject.SetActive(true);
    }
}

using System.Numerics;
using KwixBird.Platform;
using KwixBird.Services.Ads;

namespace KwixBird.Game;

/// <summary>
/// The autopilot's way with ads and hats: it closes an interstitial once its close control appears, watches a
/// rewarded video to its end and closes it, and at every other game over (the first one too) offers itself the next hat of the list,
/// equips it and confirms it (which plays a video).
/// </summary>
internal sealed class AdPilot
{
    private const int HatEveryDeaths = 2;

    private static readonly string[] s_offers =
    [
        "OfferSwag", "OfferCopyright", "OfferObey", "OfferYolo", "OfferBoy", "OfferJamaica",
        "OfferPanda", "OfferFaze", "OfferOptic", "OfferOpticBlack", "OfferCowboyPink", "OfferObeyRed",
    ];

    private int _hatDoneAtDeath;
    private int _hatRounds;
    private bool _equipped;

    /// <summary>
    /// Whether the ads or the hat panels take this frame; if so, <paramref name="press"/> says whether to press at
    /// <paramref name="at"/> (else the pilot waits, a video playing, say).
    /// </summary>
    public bool TryAct(out Vector2 at, out bool press)
    {
        at = default;
        press = false;
        if (AdNetwork.Display is AdDisplay display)
        {
            if (display.Interstitial.IsShowing)
            {
                return Aim(display.Interstitial.CanClose ? display.Interstitial.Close : null, out at, out press);
            }
            if (display.Video.IsShowing)
            {
                return Aim(display.Video.Finished ? display.Video.Close : null, out at, out press);
            }
        }
        if (RewardManager.Instance is not { } rewards || !GameObject.Exists(rewards.GameObject))
        {
            return false;
        }
        if (rewards.UWOTPanel.ActiveSelf)
        {
            string control = _equipped ? "Confirm" : "Equip";
            _equipped = !_equipped;
            return Aim(GameObject.Find(control)?.GetComponent<Button>(), out at, out press);
        }
        if (rewards.RewardPanel.ActiveSelf)
        {
            string offer = s_offers[_hatRounds++ % s_offers.Length];
            return Aim(GameObject.Find(offer)?.GetComponent<Button>(), out at, out press);
        }
        // EQUIP IT closes the panels: the same game over opens them again to watch the video for a hat.
        bool hatDue = (RunStats.Deaths % HatEveryDeaths == 1 && _hatDoneAtDeath != RunStats.Deaths) || _equipped;
        if (hatDue && Buttons.Instance is { } buttons && buttons.RestartButton2.ActiveInHierarchy && GameObject.Find(nameof(Scenes.RewardsAndAds.HatsButton)) is { } hats)
        {
            _hatDoneAtDeath = RunStats.Deaths;
            return Aim(hats.GetComponent<Button>(), out at, out press);
        }
        return false;
    }

    private static bool Aim(Component? target, out Vector2 at, out bool press)
    {
        press = target is not null;
        at = target is null ? default : UiSystem.ScreenCentre(target.GameObject.GetComponent<RectTransform>()!);
        return true;
    }
}

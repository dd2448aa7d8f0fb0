/*
 * Keeps the player's reward hat and runs the two panels it is chosen in. A pick in the list
 * records the hat in the static Reward and opens the confirmation panel; from there the offer is
 * rejected, or confirmed, which asks for a rewarded video. Equipping is a separate step: SetHat
 * turns whatever Reward holds at that moment into Hat and stores it, so the offer has to be set
 * first. Awake reads the stored hat back.
 */
using System.Collections;
using KwixBird.Platform;
using KwixBird.Services.Analytics;

namespace KwixBird.Game;

/// <summary>
/// The hat reward panels: a list of hats, a confirmation panel that offers the picked hat for a rewarded video,
/// and the equip control that makes the offered hat the player's, stored under "Hat". Driven by the panels' buttons.
/// </summary>
public sealed class RewardManager : Component
{
    public const string HatKey = "Hat";

    public enum CurrentHat
    {
        /// <summary>
        /// These numbers are what SetHat stores and Awake casts back, so renumbering a member
        /// changes hats already saved: a stored 6 comes back as Panda.
        /// </summary>
        Default = 0,
        Obey = 1,
        Swag = 2,
        Yolo = 3,
        Boy = 4,
        Jamaica = 5,
        Panda = 6,
        Faze = 7,
        Copyright = 8,
        Optic = 9,
        OpticBlack = 10,
        CowboyPink = 11,
        ObeyRed = 12,
    }

    /// <summary>The hat on offer: the same members and values as <see cref="CurrentHat"/>.</summary>
    public enum Selection
    {
        /// <summary>
        /// Values are tied to CurrentHat because the two enums are cast into each other by number.
        /// </summary>
        Default = CurrentHat.Default,
        Obey = CurrentHat.Obey,
        Swag = CurrentHat.Swag,
        Yolo = CurrentHat.Yolo,
        Boy = CurrentHat.Boy,
        Jamaica = CurrentHat.Jamaica,
        Panda = CurrentHat.Panda,
        Faze = CurrentHat.Faze,
        Copyright = CurrentHat.Copyright,
        Optic = CurrentHat.Optic,
        OpticBlack = CurrentHat.OpticBlack,
        CowboyPink = CurrentHat.CowboyPink,
        ObeyRed = CurrentHat.ObeyRed,
    }

    public static RewardManager? Instance;

    static RewardManager() => ProgramState.OnReset(static () =>
    {
        Instance = null;
        Hat = CurrentHat.Default;
        Reward = Selection.Default;
    });

    /// <summary>The equipped hat.</summary>
    public static CurrentHat Hat { get; set; }

    /// <summary>The hat last offered; not stored.</summary>
    public static Selection Reward { get; set; }

    public AudioClip? EquipAudio;
    public GameObject RewardPanel = null!;
    public GameObject UWOTPanel = null!;

    protected override void Awake()
    {
        Instance = this;
        // With nothing stored yet, the fallback 0 is Default.
        Hat = (CurrentHat)PlayerPrefs.GetInt(HatKey, 0);
    }

    public void OpenPanel() => RewardPanel.SetActive(true);

    public void ClosePanel()
    {
        RewardPanel.SetActive(false);
        UWOTPanel.SetActive(false);
    }

    public void GetObey() => OpenWotPanel(Selection.Obey);

    public void GetSwag() => OpenWotPanel(Selection.Swag);

    public void GetYolo() => OpenWotPanel(Selection.Yolo);

    public void GetBoy() => OpenWotPanel(Selection.Boy);

    public void GetJamaica() => OpenWotPanel(Selection.Jamaica);

    public void GetPanda() => OpenWotPanel(Selection.Panda);

    public void GetFaze() => OpenWotPanel(Selection.Faze);

    public void GetCopyright() => OpenWotPanel(Selection.Copyright);

    public void GetOptic() => OpenWotPanel(Selection.Optic);

    public void GetBlackOptic() => OpenWotPanel(Selection.OpticBlack);

    public void GetPinkCowboy() => OpenWotPanel(Selection.CowboyPink);

    public void GetRedObey() => OpenWotPanel(Selection.ObeyRed);

    public void GetDefault()
    {
        Reward = Selection.Default;
        SetHat();
        ClosePanel();
        StartCoroutine(PlayEquipSound());
    }

    /// <summary>
    /// Equips nothing itself. Closing the panels leaves Reward as it was, so the event still names
    /// the offered hat.
    /// </summary>
    public void ConfirmItem()
    {
        ClosePanel();
        AdManager.Instance!.RewardAds();
        AnalyticsAggregator.Instance.CustomEvent("Hats", new Dictionary<string, object> { ["hat"] = Reward.ToString() });
    }

    /// <summary>
    /// Hides the confirmation panel only; the list stays as it was and Reward keeps the rejected
    /// hat.
    /// </summary>
    public void RejectItem() => UWOTPanel.SetActive(false);

    public void SetHat()
    {
        int offer = (int)Reward;
        // An offer without an entry in HatKinds falls back to Default, which is then stored as 0.
        Hat = HatKinds.Of((CurrentHat)offer)?.Reward ?? CurrentHat.Default;
        PlayerPrefs.SetInt(HatKey, (int)Hat);
        HatStats.Equipped();
        StartCoroutine(PlayEquipSound());
    }

    private void OpenWotPanel(Selection hat)
    {
        Reward = hat;
        UWOTPanel.SetActive(true);
    }

    private IEnumerator PlayEquipSound()
    {
        // Waits a frame, so the method that equipped the hat has finished before the clip plays.
        yield return null;
        AudioUtility.Instance!.PlayClip(EquipAudio!, false);
    }
}

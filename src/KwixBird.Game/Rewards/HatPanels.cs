using KwixBird.Platform;
using KwixBird.Services.GameServices;

namespace KwixBird.Game;

/// <summary>
/// What the hat panels tell the player: EQUIP IT puts the offered hat on, closes the panels and says so; the list
/// marks the hat worn now; Escape closes the topmost panel (the offer, else the list).
/// </summary>
public sealed class HatPanels : Component
{
    public const string EquippedText = "{0} HAT ON M8";

    public RewardManager Rewards = null!;

    /// <summary>The mark on each hat's button in the list, shown while that hat is worn.</summary>
    public List<(RewardManager.Selection Hat, GameObject Mark)> WornMarks = [];

    public void Equip()
    {
        Rewards.SetHat();
        Rewards.ClosePanel();
        string name = RewardManager.Hat == RewardManager.CurrentHat.Default ? "NO" : RewardManager.Hat.ToString().ToUpperInvariant();
        GameServices.ShowToast(string.Format(System.Globalization.CultureInfo.InvariantCulture, EquippedText, name), ToastLength.Short);
    }

    protected override void Update()
    {
        if (!Rewards.RewardPanel.ActiveSelf && !Rewards.UWOTPanel.ActiveSelf)
        {
            return;
        }
        foreach ((RewardManager.Selection hat, GameObject mark) in WornMarks)
        {
            bool worn = (int)hat == (int)RewardManager.Hat;
            if (mark.ActiveSelf != worn)
            {
                mark.SetActive(worn);
            }
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            if (Rewards.UWOTPanel.ActiveSelf)
            {
                Rewards.RejectItem();
            }
            else
            {
                Rewards.ClosePanel();
            }
        }
    }
}

using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>Where <see cref="ItemController"/> keeps a hat's object on the bird.</summary>
public delegate ref GameObject HatSlot(ItemController items);

/// <summary>
/// Everything one hat is: the shop's identifier (which is also its picture's name), the object the bird wears it
/// as, the reward hat it is when it is one with the reward panel's operation that offers it, and its shop entry. <see cref="HatKinds"/> holds one row per hat.
/// </summary>
public sealed record HatKind(
    string Id, string ObjectName, HatSlot Slot, RewardManager.CurrentHat? Reward, Func<RewardManager, Action>? Get, int Price, string Title, string Description)
{
    /// <summary>The picture of the hat, on the bird, in the shop and among the reward hats.</summary>
    public string Picture => Id;

    /// <summary>The hat as the reward panels offer it.</summary>
    public RewardManager.Selection? Offer => Reward is { } reward ? (RewardManager.Selection)(int)reward : null;
}

/// <summary>
/// The hats, in the order the bird tries them on: the first one selected in the shop is the one worn, so the obey
/// cap, tested last, shows only when no other hat is selected. The shop lists them in the same order.
/// </summary>
public static class HatKinds
{
    public static readonly IReadOnlyList<HatKind> All =
    [
        new("hat_swag", nameof(ItemController.HatSwag), c => ref c.HatSwag, RewardManager.CurrentHat.Swag, m => m.GetSwag, 69, "SWAG CAP", "drippin wit swag"),
        new("hat_explicit", nameof(ItemController.HatExplicit), c => ref c.HatExplicit, RewardManager.CurrentHat.Copyright, m => m.GetCopyright, 120, "EXPLICIT CAP", "parental advisory m8"),
        new("hat_yolo", nameof(ItemController.HatYolo), c => ref c.HatYolo, RewardManager.CurrentHat.Yolo, m => m.GetYolo, 180, "YOLO BEANIE", "u only live once"),
        new("hat_boy", nameof(ItemController.HatBoy), c => ref c.HatBoy, RewardManager.CurrentHat.Boy, m => m.GetBoy, 240, "BOY CAP", "4 da boyz"),
        new("hat_jamaica", nameof(ItemController.HatJamaica), c => ref c.HatJamaica, RewardManager.CurrentHat.Jamaica, m => m.GetJamaica, 300, "JAMAICA BEANIE", "chill vibes only"),
        new("hat_panda", nameof(ItemController.HatPanda), c => ref c.HatPanda, RewardManager.CurrentHat.Panda, m => m.GetPanda, 360, "PANDA BEANIE", "much fluff, very wow"),
        new("hat_faze", nameof(ItemController.HatFaze), c => ref c.HatFaze, RewardManager.CurrentHat.Faze, m => m.GetFaze, 420, "FAZE CAP", "pro clan only"),
        new("hat_blackoptic", nameof(ItemController.HatOpticBlack), c => ref c.HatOpticBlack, RewardManager.CurrentHat.OpticBlack, m => m.GetBlackOptic, 500, "BLACK OPTIC CAP", "scoped n ready"),
        new("hat_optic", nameof(ItemController.HatOptic), c => ref c.HatOptic, RewardManager.CurrentHat.Optic, m => m.GetOptic, 550, "OPTIC CAP", "green means quickscope"),
        new("hat_cowboy", nameof(ItemController.HatCowboy), c => ref c.HatCowboy, RewardManager.CurrentHat.CowboyPink, m => m.GetPinkCowboy, 666, "COWBOY HAT", "yeehaw m8"),
        new("hat_redobey", nameof(ItemController.HatObeyRed), c => ref c.HatObeyRed, RewardManager.CurrentHat.ObeyRed, m => m.GetRedObey, 800, "RED OBEY CAP", "obey but angrier"),
        new("hat_fedora", nameof(ItemController.HatFedora), c => ref c.HatFedora, null, null, 1000, "FEDORA", "m'lady"),
        new("hat_obey", nameof(ItemController.HatObey), c => ref c.HatObey, RewardManager.CurrentHat.Obey, m => m.GetObey, 1337, "OBEY CAP", "obey da bird"),
    ];

    /// <summary>The reward hats in the order of their values, as the reward panel lists them.</summary>
    public static readonly IReadOnlyList<HatKind> Rewards = [.. All.Where(h => h.Reward is not null).OrderBy(h => h.Reward)];

    public static bool IsHat(string itemId)
    {
        for (int i = 0; i < All.Count; i++)
        {
            if (All[i].Id == itemId)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The row of a reward hat; null for the default (no hat) and for values outside the list. A plain loop: the
    /// offer's preview asks every frame, and a lookup there makes no garbage.
    /// </summary>
    public static HatKind? Of(RewardManager.CurrentHat hat)
    {
        for (int i = 0; i < All.Count; i++)
        {
            if (All[i].Reward == hat)
            {
                return All[i];
            }
        }
        return null;
    }

    public static HatKind? Of(RewardManager.Selection offer) => Of((RewardManager.CurrentHat)(int)offer);
}

namespace KwixBird.Game;

/// <summary>Which picture shows each reward hat, and the shop's hat identifiers that take precedence on the bird.</summary>
internal static class HatLooks
{
    /// <summary>The shop's hats; when one of them is selected, the shop's hat is the one the bird wears.</summary>
    public static readonly string[] ShopHatIds =
    [
        "hat_swag", "hat_explicit", "hat_yolo", "hat_boy", "hat_jamaica", "hat_panda", "hat_faze", "hat_blackoptic",
        "hat_optic", "hat_cowboy", "hat_redobey", "hat_fedora", "hat_obey",
    ];

    /// <summary>The sprite of a reward hat; null for the default (no hat) and for values outside the list.</summary>
    public static string? Sprite(RewardManager.CurrentHat hat) => hat switch
    {
        RewardManager.CurrentHat.Obey => "hat_obey",
        RewardManager.CurrentHat.Swag => "hat_swag",
        RewardManager.CurrentHat.Yolo => "hat_yolo",
        RewardManager.CurrentHat.Boy => "hat_boy",
        RewardManager.CurrentHat.Jamaica => "hat_jamaica",
        RewardManager.CurrentHat.Panda => "hat_panda",
        RewardManager.CurrentHat.Faze => "hat_faze",
        RewardManager.CurrentHat.Copyright => "hat_explicit",
        RewardManager.CurrentHat.Optic => "hat_optic",
        RewardManager.CurrentHat.OpticBlack => "hat_opticblack",
        RewardManager.CurrentHat.CowboyPink => "hat_cowboy",
        RewardManager.CurrentHat.ObeyRed => "hat_obeyred",
        _ => null,
    };

    public static string? Sprite(RewardManager.Selection offer) => Sprite((RewardManager.CurrentHat)(int)offer);
}

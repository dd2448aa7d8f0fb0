namespace KwixBird.Game;

/// <summary>Which picture shows each reward hat.</summary>
internal static class HatLooks
{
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

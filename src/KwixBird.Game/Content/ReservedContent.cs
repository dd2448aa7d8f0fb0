namespace KwixBird.Game.Content;

/// <summary>
/// Content that is made but that no scene asks for yet, each group with the windows it waits for. A scene that
/// starts to use a name takes it off this list; a name on neither is content nobody needs.
/// </summary>
internal static class ReservedContent
{
    /// <summary>The shop and the equipped cosmetics: the hat only the shop sells, the chain and the glasses, and the coins they cost.</summary>
    public static readonly string[] Cosmetics = ["hat_fedora", "chain", "glasses", "coin"];

    /// <summary>The bonus wheel and its window.</summary>
    public static readonly string[] Wheel = ["wheel", "wheel_arrow", "button_spin"];

    /// <summary>The rewards and buy buttons of the menus and the cross-promotion banner's frame.</summary>
    public static readonly string[] Menus = ["button_rewards", "button_buy", "frame_banner"];

    public static readonly string[] Sprites = [.. Cosmetics, .. Wheel, .. Menus];

    /// <summary>The wheel's tick and stop, the buttons' click, and the airhorn that no overlay sounds yet.</summary>
    public static readonly string[] Clips = ["wheel_tick", "wheel_stop", "click", "airhorn"];

    public static readonly string[] Animations = [];
}

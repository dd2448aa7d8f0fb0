namespace KwixBird.Game.Content;

/// <summary>
/// How far in from each end of a stretched frame picture its decoration reaches (the toast strip's stars, the
/// banner ribbon's tails), as a share of its width: a label on such a frame keeps within the rest.
/// </summary>
public static class FrameRoom
{
    public const float ToastStrip = 24f / 128f;
    public const float BannerRibbon = 18f / 128f;

    public static float? Inset(string sprite) => sprite switch
    {
        "frame_toast" => ToastStrip,
        "frame_banner" => BannerRibbon,
        _ => null,
    };
}

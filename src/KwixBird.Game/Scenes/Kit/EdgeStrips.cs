namespace KwixBird.Game.Scenes;

/// <summary>
/// The strips along the edges of the play area: the ad banner in a strip of its own under the play area (the
/// window keeps room for it, so it never covers a run), the toasts along the bottom of the play area (the ready
/// screen's and the game-over screen's lowest controls stand above them), and the cross-promotion banner along the
/// top, right of the pause button and above the logo and the game-over panel.
/// </summary>
internal static class EdgeStrips
{
    /// <summary>The ad strip's height under the play area, in reference units of the play area's 1920.</summary>
    public const float AdHeight = 170f;

    private const float ToastHeight = 150f;
    private const float Margin = 10f;
    private const float Gap = 10f;

    public static readonly Placement AdStrip = Placement.Bottom(0f, -AdHeight / 2f).Sized(1080f, AdHeight);

    public static readonly Placement ToastStrip = Placement.Bottom(0f, Margin + ToastHeight / 2f).Sized(960f, ToastHeight);

    public static readonly Placement PromotionStrip = Placement.Top(60f, -85f).Sized(820f, 90f);

    /// <summary>A widget of <paramref name="height"/> standing <paramref name="above"/> the toast strip.</summary>
    public static Placement AboveToasts(float above, float width, float height) =>
        Placement.Bottom(0f, Margin + ToastHeight + Gap + above + (height / 2f)).Sized(width, height);
}

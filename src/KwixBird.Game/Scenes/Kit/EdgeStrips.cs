namespace KwixBird.Game.Scenes;

/// <summary>
/// The strips along the edges of the play area outside a run: the ad banner along the bottom (the ready screen's
/// lowest controls stand above it), the cross-promotion banner along the top, right of the pause button and above
/// the logo and the game-over panel.
/// </summary>
internal static class EdgeStrips
{
    private const float AdHeight = 170f;
    private const float Gap = 8f;

    public static readonly Placement AdStrip = Placement.Bottom(0f, AdHeight / 2f).Sized(1080f, AdHeight);

    public static readonly Placement PromotionStrip = Placement.Top(60f, -85f).Sized(820f, 90f);

    /// <summary>A widget of <paramref name="height"/> standing <paramref name="above"/> the ad strip.</summary>
    public static Placement AboveAd(float above, float width, float height) => Placement.Bottom(0f, AdHeight + Gap + above + (height / 2f)).Sized(width, height);
}

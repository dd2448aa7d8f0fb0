namespace KwixBird.Game.Scenes;

/// <summary>
/// What lies above what on the screen. Every canvas is on one of these layers: the lowest is drawn first, and a press
/// goes to the highest layer with something under it. Windows and modals lie above the strips along the edges, so a
/// window's dimmed backdrop covers the ad banner and takes the presses on it; the full-window ads lie above everything.
/// </summary>
internal enum CanvasLayer
{
    /// <summary>The names beside the ghost birds, under everything else on the screen.</summary>
    Ghosts = -10,

    /// <summary>Meme texts, flashed pictures and the power-up overlays, over the world.</summary>
    Effects = 0,

    /// <summary>The live score, the ready screen and the game-over panel.</summary>
    Hud = 10,

    /// <summary>The cross-promotion banner along the top.</summary>
    PromotionStrip = 15,

    /// <summary>The ad banner along the bottom.</summary>
    AdBanner = 16,

    /// <summary>The shop, spin and buy windows, the hat panels, the message pop-up, the game services' prompt and views.</summary>
    Windows = 20,

    PauseMenu = 30,

    Toasts = 35,

    /// <summary>The line over a playback, with its controls.</summary>
    Replay = 40,

    /// <summary>The interstitial and the rewarded video.</summary>
    FullWindowAds = 50,
}

using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>Fits its background picture to the screen the way the play scene's own background is fitted.</summary>
public sealed class BackgroundFit : Component
{
    public float WidthFraction = 0.9f;
    public float HeightFraction = 0.9f;

    protected override void Start() => GameObject.FitSpriteToScreen(WidthFraction, HeightFraction);
}

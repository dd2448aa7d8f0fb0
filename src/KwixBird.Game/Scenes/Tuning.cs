namespace KwixBird.Game.Scenes;

/// <summary>
/// The feel of a run, chosen together. The camera shows 1.74 × 3.1 world units, so pipes that enter at x = 1 and
/// leave below x = −1 (half a pipe's width beyond the 0.87 half-width) do both out of sight.
/// </summary>
internal static class Tuning
{
    public const float CameraSize = 1.55f;

    /// <summary>The volume the menu music plays at, and with it every tune that stands in for it (the game-over tunes).</summary>
    public const float MusicVolume = 0.7f;

    public const float BirdX = -0.35f;
    public const float BirdStartY = 0.15f;
    public const float BirdGravityScale = 0.66f;

    /// <summary>A flap's upward speed: a hop of about 0.22 units that peaks after about a quarter second.</summary>
    public const float JumpForce = 1.7f;

    public const float BirdRadius = 0.05f;

    /// <summary>The highest the bird's centre goes: its whole picture, tilted, stays under the top of the view.</summary>
    public const float Ceiling = CameraSize - 0.1f;

    /// <summary>Pipes cross the 1.96-unit-wide play area in about two seconds; each power-up's pace is in its row of the power-up table.</summary>
    public const float PipeSpeed = 1f;

    /// <summary>The gap: 0.6 units, five bird heights.</summary>
    public const float Gap = 0.6f;

    /// <summary>The gap's centre sits this far above the pair's origin, so the spread stays clear of the ground.</summary>
    public const float GapCentre = 0.2f;

    public const float PipeSpread = 0.5f;
    public const float PipeWidth = 0.22f;
    public const float PipeLength = 1.7f;

    public const float GroundTop = -1.1f;
    public const float GroundTile = 0.48f;

    public const float PickupRespawn = 2.5f;
    public const float PickupSpread = 0.55f;
    public const float PickupRadius = 0.08f;

    public const float RunnerStartX = 1.2f;
    public const float RunnerY = -0.96f;
}

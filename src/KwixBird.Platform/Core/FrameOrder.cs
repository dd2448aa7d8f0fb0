namespace KwixBird.Platform;

/// <summary>Where physics runs in a frame: before the updates, or after them.</summary>
public enum FrameOrder
{
    /// <summary>Bodies move first; the updates see where they are now, and what they set moves them next frame.</summary>
    PhysicsFirst,

    /// <summary>The updates run first; what they set (a velocity, say) moves the bodies in the same frame.</summary>
    UpdatesFirst,
}

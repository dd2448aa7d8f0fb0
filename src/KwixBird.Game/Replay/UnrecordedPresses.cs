using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// Marks controls whose presses a recording leaves out, with their releases: controls that show only when a server
/// answered (the cross-promotion banner) or that only lead out of the game (the links to other games). A playback has
/// no such answer to show them by, so a kept press would land on the run instead.
/// </summary>
public sealed class UnrecordedPresses : Component
{
    /// <summary>Whether this frame's pointer press went to a control under a marked object.</summary>
    public static bool TookThisFramesPress(Runtime runtime) =>
        runtime.Ui.PressTakenBy is { } taker && taker.GameObject.GetComponentInParent<UnrecordedPresses>() is not null;
}

using System.Numerics;

namespace KwixBird.Desktop.Windowing;

/// <summary>
/// What the player's controls did during one frame, in window pixels: every press counted, even one released
/// before the frame began, and the state each control was left in.
/// </summary>
internal readonly record struct InputSample(
    int PointerPresses,
    int PointerReleases,
    bool PointerDown,
    Vector2 PointerPosition,
    int SpacePresses,
    bool SpaceDown,
    int SubmitPresses,
    int FullscreenToggles,
    int EnterPresses,
    int EscapePresses,
    ArrowPresses Arrows);

/// <summary>Presses of the arrow keys (or a gamepad's direction pad) during one frame.</summary>
internal readonly record struct ArrowPresses(int Up, int Down, int Left, int Right);

/// <summary>Where a frame's controls come from.</summary>
internal interface IInputSource
{
    InputSample Read();
}

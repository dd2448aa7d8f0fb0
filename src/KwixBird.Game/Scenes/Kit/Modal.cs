using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// A window that holds the input while it is open: its blocker takes every press on the screen, and play input
/// (<see cref="PlayInput"/>) ignores taps and the space key until it closes, and in the frame it closes, so
/// the tap that closes it never reaches the bird.
/// </summary>
public sealed class Modal : Component
{
    private static readonly List<Modal> s_opened = [];
    private static int s_open;
    private static long s_closedInFrame = -1;

    static Modal() => ProgramState.OnReset(static () =>
    {
        s_open = 0;
        s_closedInFrame = -1;
        s_opened.Clear();
    });

    /// <summary>The window the keys' focus keeps to: the latest modal opened that is still open.</summary>
    public static Transform? FocusScope => s_opened.Count > 0 ? s_opened[^1].Transform : null;

    /// <summary>A modal is open, or one closed in this frame.</summary>
    public static bool HoldsInput => s_open > 0 || s_closedInFrame == Time.frameCount;

    protected override void OnEnable()
    {
        s_open++;
        s_opened.Add(this);
    }

    protected override void OnDisable()
    {
        s_open--;
        s_opened.Remove(this);
        s_closedInFrame = Time.frameCount;
    }
}

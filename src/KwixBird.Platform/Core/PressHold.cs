namespace KwixBird.Platform;

/// <summary>
/// Holds the game until the player's next press. While it holds, a frame runs nothing at all (no clock, no input, no
/// update, no sound), so the held time is neither played nor recorded; the press that ends it is taken by it and
/// reaches nothing, and the frame it comes in runs without it. Hosts go on calling frames and drawing as usual.
/// </summary>
public sealed class PressHold
{
    /// <summary>Whether a hold is wanted now (the game's say, a run in play for one); without it nothing holds.</summary>
    public Func<bool>? Wanted { get; set; }

    public bool IsHolding { get; private set; }

    /// <summary>Raised when a hold begins, before the next frame: the moment to put a cue on screen.</summary>
    public event Action? Began;

    /// <summary>Holds from now (the end of the running frame, or before the next one) when the game wants it; true when it holds.</summary>
    public bool Request()
    {
        if (IsHolding || Wanted?.Invoke() != true)
        {
            return IsHolding;
        }
        IsHolding = true;
        Began?.Invoke();
        return true;
    }

    /// <summary>Ends a hold at once, without a press (the game had to give the frames back, a scene load, say).</summary>
    public void Release() => IsHolding = false;

    /// <summary>At the start of a frame: true when the frame is held; a press queued for it ends the hold and is taken.</summary>
    internal bool HoldsFrame(InputState input)
    {
        if (!IsHolding)
        {
            return false;
        }
        if (!input.HasQueuedPress)
        {
            return true;
        }
        input.TakeQueued();
        IsHolding = false;
        return false;
    }
}

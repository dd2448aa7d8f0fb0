namespace KwixBird.Platform;

/// <summary>
/// What the game asks of the window it runs in: to switch fullscreen on or off, or to end the program. The
/// game only asks; the host takes the requests once a frame and does what its window can. A host without a
/// window may ignore them.
/// </summary>
public sealed class WindowRequests
{
    private int _fullscreenToggles;

    /// <summary>The game asked to end the program.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Whether the window is fullscreen now, as its host last said (false without a window).</summary>
    public bool IsFullscreen { get; set; }

    public void ToggleFullscreen() => _fullscreenToggles++;

    public void Quit() => QuitRequested = true;

    /// <summary>The fullscreen switches asked for since the last call; the count starts again from nothing.</summary>
    public int TakeFullscreenToggles()
    {
        int toggles = _fullscreenToggles;
        _fullscreenToggles = 0;
        return toggles;
    }
}

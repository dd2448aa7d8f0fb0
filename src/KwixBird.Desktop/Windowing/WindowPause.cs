namespace KwixBird.Desktop.Windowing;

/// <summary>
/// Holds the game while the window is minimised or, unless the player turned it off, out of focus: the shell runs
/// no frames, so game time and the music stand still and a recorded run holds only the frames the player saw (it
/// plays back the same); and it mixes no sound, so the music resumes where it stopped. When the window comes back
/// the game is told (<see cref="Resumed"/>), so a run in play can wait for the player's first press.
/// </summary>
internal sealed class WindowPause
{
    public bool Paused { get; private set; }

    /// <summary>True in the update that began a pause.</summary>
    public bool Began { get; private set; }

    /// <summary>True in the update that ended a pause.</summary>
    public bool Resumed { get; private set; }

    /// <summary>Follows the window's state; true while the game is held.</summary>
    public bool Update(bool minimized, bool focused = true, bool pauseWhenUnfocused = true)
    {
        bool paused = minimized || (!focused && pauseWhenUnfocused);
        Began = !Paused && paused;
        Resumed = Paused && !paused;
        return Paused = paused;
    }
}

namespace KwixBird.Desktop.Windowing;

/// <summary>
/// Holds the game while the window is minimised: the shell runs no frames, so game time and the music stand still
/// and a recorded run holds only the frames the player saw (it plays back the same); and it mixes no sound, so the
/// music resumes where it stopped.
/// </summary>
internal sealed class MinimizePause
{
    public bool Paused { get; private set; }

    /// <summary>Follows the window's state; true while the game is held.</summary>
    public bool Update(bool minimized) => Paused = minimized;
}

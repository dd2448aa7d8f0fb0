using KwixBird.Platform;

namespace KwixBird.Desktop.Windowing;

/// <summary>
/// Holds the game while the window is minimised: the shell runs no frames (so a recorded run holds only the frames
/// the player saw, and plays back the same) and the sound is silent; restoring brings the sound back as it was.
/// </summary>
internal sealed class MinimizePause
{
    private float _volume;

    public bool Paused { get; private set; }

    /// <summary>Follows the window's state; true while the game is held.</summary>
    public bool Update(bool minimized, Runtime runtime)
    {
        if (minimized == Paused)
        {
            return Paused;
        }
        Paused = minimized;
        if (minimized)
        {
            _volume = runtime.Audio.MasterVolume;
            runtime.Audio.MasterVolume = 0f;
        }
        else
        {
            runtime.Audio.MasterVolume = _volume;
        }
        return Paused;
    }
}

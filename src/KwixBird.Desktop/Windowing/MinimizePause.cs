using KwixBird.Platform;

namespace KwixBird.Desktop.Windowing;

/// <summary>
/// Stops game time while the window is minimised and gives back the game's own time scale when it returns.
/// The sound stops with it: the shell mixes nothing while paused, so the music resumes where it stopped.
/// </summary>
internal sealed class MinimizePause
{
    private float _timeScale;

    public bool Paused { get; private set; }

    public void Update(bool minimized, Runtime runtime)
    {
        if (minimized == Paused)
        {
            return;
        }
        Paused = minimized;
        if (minimized)
        {
            _timeScale = runtime.Clock.TimeScale;
            runtime.Clock.TimeScale = 0f;
        }
        else
        {
            runtime.Clock.TimeScale = _timeScale;
        }
    }
}

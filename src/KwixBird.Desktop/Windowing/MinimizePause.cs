using KwixBird.Platform;

namespace KwixBird.Desktop.Windowing;

/// <summary>Stops game time and silences the sound while the window is minimised; restores both when it comes back.</summary>
internal sealed class MinimizePause
{
    private bool _paused;
    private float _timeScale;
    private float _volume;

    public void Update(bool minimized, Runtime runtime)
    {
        if (minimized == _paused)
        {
            return;
        }
        _paused = minimized;
        if (minimized)
        {
            _timeScale = runtime.Clock.TimeScale;
            _volume = runtime.Audio.MasterVolume;
            runtime.Clock.TimeScale = 0f;
            runtime.Audio.MasterVolume = 0f;
        }
        else
        {
            runtime.Clock.TimeScale = _timeScale;
            runtime.Audio.MasterVolume = _volume;
        }
    }
}

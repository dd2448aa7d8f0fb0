using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// The "reduce flashing" setting: when on, the camera never shakes, a flashing element (a label, a picture,
/// an overlay) is not flashed again within a third of a second of its previous flash, the sky neither cycles its
/// colours nor spins its rays, colours that follow the music follow it slowly, and the Zunk phase's quick stream
/// of pipes is drawn faint (<see cref="CalmFade"/>). It changes only what is shown,
/// never the run: a run recorded in calm mode plays back the same without it.
/// </summary>
public static class CalmMode
{
    public const string SettingKey = "ReduceFlashing";
    public const float MinimumFlashInterval = 1f / 3f;

    /// <summary>How fast colours that follow the music ease towards it: about 0.7 s to get most of the way.</summary>
    public const float EaseSpeed = 1.5f;

    private static bool _enabled;

    static CalmMode() => ProgramState.OnReset(static () => _enabled = false);

    public static bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            Runtime.Current.CameraShakeSuppressed = value;
        }
    }

    /// <summary>Whether a flash may happen now; records it when it may. Always true while the setting is off.</summary>
    public static bool TryFlash(ref float lastFlashTime)
    {
        if (!_enabled)
        {
            return true;
        }
        float now = Time.time;
        if (now - lastFlashTime < MinimumFlashInterval)
        {
            return false;
        }
        lastFlashTime = now;
        return true;
    }
}

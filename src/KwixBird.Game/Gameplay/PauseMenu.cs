using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// The pause menu: Escape opens it (unless another window holds the input) and closes it again. While it is open
/// the game clock stands still; it holds the volumes, reduce flashing, fullscreen, pausing when the window is away, the best run's playback, the daily challenge and quit.
/// </summary>
public sealed class PauseMenu : Component
{
    public Window Window = null!;
    public Text MusicLabel = null!;
    public Text EffectsLabel = null!;
    public Text AwayPauseLabel = null!;
    public Text GhostsLabel = null!;

    private float _heldTimeScale = 1f;
    private bool _paused;

    public bool IsOpen => Window.IsOpen;

    protected override void Awake() => Window.Closed += ResumeOnPress;

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape))
        {
            return;
        }
        if (IsOpen)
        {
            Window.Close();
        }
        else if (!Modal.HoldsInput)
        {
            Pause();
        }
    }

    public void Pause()
    {
        if (IsOpen)
        {
            return;
        }
        _heldTimeScale = Time.timeScale;
        Time.timeScale = 0f;
        _paused = true;
        ShowSettings();
        Window.Open();
    }

    public void MusicDown() => ChangeVolume(AudioBus.Music, -1);

    public void MusicUp() => ChangeVolume(AudioBus.Music, 1);

    public void EffectsDown() => ChangeVolume(AudioBus.Effects, -1);

    public void EffectsUp() => ChangeVolume(AudioBus.Effects, 1);

    public void ToggleFullscreen() => Screen.ToggleFullscreen();

    public void ToggleAwayPause() => AwayPauseLabel.Value = AwayPause.Toggle(Runtime.Current.Settings);

    public void StepGhosts() => GhostsLabel.Value = GhostSetting.Step(Runtime.Current.Settings);

    public void Quit() => Application.Quit();

    /// <summary>A scene load while paused gives the next scene its clock back.</summary>
    protected override void OnDestroy() => Resume();

    /// <summary>Closed by the player: a run in play goes on at their first press.</summary>
    private void ResumeOnPress()
    {
        Resume();
        Runtime.Current.Hold.Request();
    }

    private void Resume()
    {
        if (_paused)
        {
            _paused = false;
            Time.timeScale = _heldTimeScale;
        }
    }

    private void ChangeVolume(AudioBus bus, int steps)
    {
        SoundVolumes.Change(bus, steps);
        ShowSettings();
    }

    private void ShowSettings()
    {
        AwayPauseLabel.Value = AwayPause.Label(Runtime.Current.Settings);
        GhostsLabel.Value = GhostSetting.Label(Runtime.Current.Settings);
        MusicLabel.Value = $"MUSIC {SoundVolumes.Level(AudioBus.Music) * 10}%";
        EffectsLabel.Value = $"EFFECTS {SoundVolumes.Level(AudioBus.Effects) * 10}%";
    }
}

using System.Collections;
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// Owns a run: the score, the best score, the game-over flag, the grace after a power-up, the game-over event,
/// and the power-up phases with their overlays. Restarting reloads the scene; the class-wide state survives.
/// </summary>
[RequireComponent(typeof(AudioSource))]
public sealed class GameController : Component
{
    public const string RecordKey = "Record";

    public static GameController? Instance;
    public static ObscuredInt Scores;
    public static int Record;

    /// <summary>The last run of the player's own beat the best score (false from each scene load until then).</summary>
    public static bool NewRecord { get; private set; }
    public static bool GameOver;
    /// <summary>
    /// PipeTransition holds this false for half a second after a phase; BirdController lets an
    /// obstacle kill only while it is true and no power-up is in force.
    /// </summary>
    public static bool IsPowerUpDone = true;

    public delegate void GameOverCallback();

    public static event GameOverCallback? OnGameOver;

    /// <summary>
    /// Start resets most of these for each run, but not the OnGameOver subscribers, which stay
    /// across a scene reload until they unsubscribe or this reset drops them.
    /// </summary>
    static GameController() => ProgramState.OnReset(static () =>
    {
        Instance = null;
        Scores = 0;
        Record = 0;
        GameOver = false;
        IsPowerUpDone = true;
        OnGameOver = null;
    });

    public List<Animator> bgAnimators = [];
    public List<SpriteRenderer> bgSprites = [];
    public float powerUpTime = 7f;
    public float SanicTime = 5f;
    public float WowTime = 2.9f;
    public float FuckerTime = 1.9f;
    public float DoritosTime = 7f;
    public GameObject Items = null!;
    public GameObject Zonko = null!;
    public GameObject Airhorn = null!;
    public GameObject Wow = null!;
    public GameObject Fucker = null!;
    public GameObject Doritos = null!;
    public GameObject Flare = null!;
    public AudioClip? EquipAudio;
    public GameObject[] StartGameUI = [];
    public GameObject Bird = null!;
    public GameObject GameOverUI = null!;
    public GameObject BackgroundSprite = null!;
    public GameObject BackgroundRotated = null!;

    private AudioSource m_Audio = null!;
    private bool _started;

    /// <summary>A run is in play: started from the ready screen and not over.</summary>
    public bool IsPlaying => _started && !GameOver;

    /// <summary>The best score as play counts it: a stored value below 0 counts as 0.</summary>
    public static int StoredRecord(SettingsStore settings) => Math.Max(0, settings.GetInt(RecordKey, 0));

    /// <summary>True unless the active scene is exactly the ordinary-content scene.</summary>
    public static bool IsCopyrightScene() => SceneManager.ActiveSceneName != SceneNames.Ordinary;

    protected override void Awake()
    {
        Instance = this;
        Application.targetFrameRate = 60;
        m_Audio = GameObject.GetComponent<AudioSource>()!;
    }

    protected override void Start()
    {
        Record = StoredRecord(Runtime.Current.Settings);
        NewRecord = false;
        Scores = 0;
        GameOver = false;
        // A reload during the grace after a power-up ends that grace's routine; the new run starts able to die.
        IsPowerUpDone = true;
        PowerUpStats.PhasesCut();
        ScoresController.Instance!.SetVisible(false);
        DisablePowerAnim();
        BackgroundSprite.FitSpriteToScreen(0.9f, 0.9f);
        BackgroundRotated.FitRotationScaleToScreen(0.5f);
    }

    /// <summary>
    /// Pauses again on every frame of a phase or a finished run, so a Play call lasts only once
    /// CurrentPowerup is None and GameOver is false.
    /// </summary>
    protected override void Update()
    {
        if (PowerUp.CurrentPowerup != CurrentPowerUp.None || GameOver)
        {
            m_Audio.Pause();
        }
    }

    public void StartGame()
    {
        _started = true;
        RunStats.RunStarted();
        PipeGenerator.Instance!.StartGenerator();
        PowerUpGenerator.Instance!.StartGenerator();
        Bird.GetComponent<Animator>()!.SetTrigger(BirdAnimator.ReadyTrigger);
        BirdController.Instance!.GameStartText();
        ScoresController.Instance!.SetVisible(true);
        DisablePowerUp();
        GameOverUI.SetActive(false);
        StartGameEnable(true);
    }

    public void EndGame()
    {
        AdManager.Instance!.ShowBanner();
        GameOver = true;
        // A playback's run is the recording player's: it neither paces the watcher's ads, nor reports to their game
        // services, nor beats their best.
        bool watchersOwnRun = Replays.WatchersOwnRun;
        if (watchersOwnRun)
        {
            AdManager.Instance.MakeAds();
            OnGameOver?.Invoke();
        }
        int score = Scores;
        RunStats.RunEnded(score);
        if (watchersOwnRun && score > Record)
        {
            NewRecord = true;
            Record = score;
            PlayerPrefs.SetInt(RecordKey, Record);
        }
        PipeGenerator.Instance!.StopGenerator();
        PowerUpGenerator.Instance!.StopGenerator();
        StartCoroutine(Buttons.Instance!.ShowButtons());
        ShowEndScores(score);
        StartCoroutine(GameOverEnable());
        StartGameEnable(false);
        EndPowerUpEffects();
    }

    /// <summary>
    /// Shows the game-over screen of a run that ended before this scene (the one a playback was started from): its
    /// score, the best and the medal, the panel and the restart button at once, without a run, reports or a new best.
    /// </summary>
    public void ShowGameOverAgain(int score, GameObject readyScreen)
    {
        ArgumentNullException.ThrowIfNull(readyScreen);
        readyScreen.SetActive(false);
        GameOver = true;
        Scores = score;
        ShowEndScores(score);
        StartGameEnable(false);
        GameOverUI.SetActive(true);
        Buttons.Instance!.RestartButton2.SetActive(true);
    }

    /// <summary>The game-over panel's score, best and medal for a run that ended with <paramref name="score"/>.</summary>
    private static void ShowEndScores(int score)
    {
        ScoresController.Instance!.SetScore(score);
        ScoresController.Instance.SetRecord(Record);
        MedalController.Instance!.SetMedal(score);
    }

    /// <summary>The game-over panel comes over a still screen: the colour cycling stops and the phase's overlays go.</summary>
    private void EndPowerUpEffects()
    {
        // CurrentPowerup is left as it is: after a ground death in mid-phase, EndPhase is what
        // clears it, and its GameOver checks keep the generators stopped.
        BackgroundAnimation(false);
        foreach (GameObject overlay in (GameObject[])[Items, Zonko, Airhorn, Wow, Fucker, Doritos, Flare])
        {
            overlay.SetActive(false);
        }
    }

    // ---- power-up phases ------------------------------------------------------------------------------

    /// <summary>Starts a phase of the current power-up: overlays, and the timer that ends it.</summary>
    public void SetPowerUp()
    {
        // CurrentPowerup must be set before this call, because the airhorn choice and the phase
        // length are both looked up from it.
        Items.SetActive(true);
        if (PowerUpKinds.Of(PowerUp.CurrentPowerup).Airhorn)
        {
            StartCoroutine(AirhornMtn());
        }
        if (IsCopyrightScene())
        {
            Zonko.SetActive(true);
        }
        StartCoroutine(PowerUpTimer());
    }

    public void BackgroundAnimation(bool enabled)
    {
        foreach (Animator animator in bgAnimators)
        {
            // Under the calm setting the animators stay off even when a phase asks for them.
            animator.Enabled = enabled && !CalmMode.Enabled;
        }
        if (!enabled)
        {
            foreach (SpriteRenderer sprite in bgSprites)
            {
                // An animator can stop on any colour of its cycle, so the sprites go back to
                // opaque white.
                sprite.Color = new Color(1f, 1f, 1f, 1f);
            }
        }
    }

    /// <summary>
    /// Not an iterator: both overlays appear as soon as this is called, and the returned routine
    /// hides only Wow. Flare stays until DisablePowerAnim or EndPowerUpEffects.
    /// </summary>
    public IEnumerator PowerUpWOW()
    {
        Wow.SetActive(true);
        Flare.SetActive(true);
        return HideAfter(WowTime, Wow);
    }

    public IEnumerator PowerUpFucker()
    {
        Fucker.SetActive(true);
        return HideAfter(FuckerTime, Fucker);
    }

    public IEnumerator PowerUpDoritos()
    {
        Doritos.SetActive(true);
        return HideAfter(DoritosTime, Doritos);
    }

    private static IEnumerator HideAfter(float seconds, GameObject shown) => TimedStep.After(seconds, static o => o.SetActive(false), shown);

    private IEnumerator PowerUpTimer()
    {
        PowerUpGenerator.Instance!.StopGenerator();
        PowerUpStats.PhaseStarted();
        // The length is read once, at the call, so a later change of CurrentPowerup does not move
        // the end of this phase.
        return TimedStep.After(PowerUpKinds.Of(PowerUp.CurrentPowerup).PhaseLength(this), static game => game.EndPhase(), this);
    }

    private void EndPhase()
    {
        PowerUpStats.PhaseEnded();
        if (!GameOver)
        {
            PowerUpGenerator.Instance!.StartGenerator();
        }
        // Clears CurrentPowerup before the music restarts below; otherwise the next Update would
        // pause it again.
        DisablePowerUp();
        DisablePowerSpeed();
        m_Audio.Play();
    }

    private IEnumerator AirhornMtn()
    {
        Airhorn.SetActive(true);
        return HideAfter(2.5f, Airhorn);
    }

    private void DisablePowerUp()
    {
        if (!GameOver)
        {
            Items.SetActive(false);
            if (IsCopyrightScene())
            {
                Zonko.SetActive(false);
            }
        }
        DisablePowerAnim();
    }

    private void DisablePowerAnim()
    {
        PowerUp.CurrentPowerup = CurrentPowerUp.None;
        BackgroundAnimation(false);
        Flare.SetActive(false);
    }

    private void DisablePowerSpeed()
    {
        // Stops the pipe generator in either case and starts it afresh, now with no power-up in
        // force, only if the bird is still alive.
        PipeGenerator.Instance!.StopGenerator();
        if (!GameOver)
        {
            PipeGenerator.Instance.StartGenerator();
        }
        StartCoroutine(PipeTransition());
    }

    private static IEnumerator PipeTransition()
    {
        // Runs at the call, not on a later frame, so the grace begins in the same EndPhase that
        // cleared the power-up and no pipe can kill in between.
        IsPowerUpDone = false;
        return TimedStep.After(0.5f, static done => IsPowerUpDone = done, true);
    }

    private void StartGameEnable(bool enabled)
    {
        foreach (GameObject ui in StartGameUI)
        {
            ui.SetActive(enabled);
        }
    }

    private IEnumerator GameOverEnable() => TimedStep.After(0.5f, static panel => panel.SetActive(true), GameOverUI);
}

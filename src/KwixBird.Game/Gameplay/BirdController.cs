using System.Collections;
using System.Numerics;
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// The player's bird: flaps on a tap, tilts with its speed, dies on the ground or a pipe, scores in a pipe's
/// score zone, and celebrates each point with a sound, a meme label and a picture.
/// </summary>
[RequireComponent(typeof(Rigidbody2D))]
[RequireComponent(typeof(AudioSource))]
public sealed class BirdController : Component
{
    public static BirdController? Instance;
    private static AudioClip? _lastPlayedClip;

    static BirdController() => ProgramState.OnReset(static () =>
    {
        Instance = null;
        _lastPlayedClip = null;
    });

    /// <summary>The score sound played last, which the next one avoids, also in the next run.</summary>
    internal static AudioClip? LastScoreSound
    {
        get => _lastPlayedClip;
        set => _lastPlayedClip = value;
    }

    public AudioClip FlyClip = null!;
    public AudioClip DieClip = null!;
    public AudioClip HitClip = null!;
    public AudioClip DieClip2 = null!;
    public AudioClip Dandstorm = null!;
    public float JumpForce = 100f;
    public float DeadSpeed = 0.1f;
    public GameObject Sniper = null!;

    public AudioClip[] ScoresClips = [];
    public GameObject[] PipeLabels = [];
    public GameObject[] Pics = [];
    public float TextTime = 0.25f;
    public float PicsTime = 0.5f;
    public float SoundTime = 3f;

    private Rigidbody2D _body = null!;
    private Animator? _animator;
    private AudioSource m_Audio = null!;
    private int _pipeIndex;
    private int _gameOverIndex;
    private int _picIndex;
    private bool _isPlayingAudio;
    private bool _isPic;
    private float _lastLabelFlash = float.NegativeInfinity;
    private float _lastPicFlash = float.NegativeInfinity;

    protected override void Awake()
    {
        Instance = this;
        _body = GameObject.GetComponent<Rigidbody2D>()!;
        _animator = GameObject.GetComponent<Animator>();
        m_Audio = GameObject.GetComponent<AudioSource>()!;
    }

    protected override void Update()
    {
        if (PlayInput.Flapped())
        {
            Wing();
        }
        float vy = _body.Velocity.Y;
        Vector3 euler = Transform.LocalEulerAngles;
        if (vy >= 0f)
        {
            Transform.LocalEulerAngles = euler with { Z = MathF.Min(26f, 100f * vy) };
        }
        else if (vy < -0.05f)
        {
            Transform.LocalEulerAngles = euler with { Z = -MathF.Min(90f, 40f * -vy) };
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        string tag = other.Tag;
        bool ground = tag == Tags.Ground;
        if (ground && !GameController.GameOver)
        {
            StartCoroutine(SniperShot());
        }
        bool deadlyPipe = tag == Tags.Obstacle && !GameController.GameOver && PowerUp.CurrentPowerup == CurrentPowerUp.None && GameController.IsPowerUpDone;
        if (deadlyPipe || (ground && !GameController.GameOver))
        {
            Die();
            return;
        }
        if (tag == Tags.Scores)
        {
            if (!GameController.GameOver)
            {
                RunStats.PipePassed();
            }
            GetScore();
        }
    }

    /// <summary>Shows a hit-marker from the pool at <paramref name="position"/>; nothing when the pool has none.</summary>
    public void HitmarkEffect(Vector3 position)
    {
        GameObject? marker = ObjectPooler.Instance?.GetPooledObject(PoolNames.Hitmark);
        if (marker is null)
        {
            return;
        }
        marker.Transform.Position = position;
        marker.SetActive(true);
    }

    /// <summary>Flashes a start-of-run label.</summary>
    public void GameStartText()
    {
        if (PipeLabels.Length == 0 || !DrawLabel(KwixText.Instance!.GameStart, out int index, out string text))
        {
            return;
        }
        PipeLabels[index].SetActive(true);
        _gameOverIndex = index;
        SetLabel(PipeLabels[index], text);
        StartCoroutine(IsGameOver());
    }

    /// <summary>Flashes a picture unless one is shown.</summary>
    public void Pictures()
    {
        if (_isPic || Pics.Length == 0)
        {
            return;
        }
        // A picture held back by the calm setting takes its turn all the same, so the draws stay as they are.
        int index = KwixBird.Platform.Random.Range(0, Pics.Length);
        Pics[index].SetActive(CalmMode.TryFlash(ref _lastPicFlash));
        _picIndex = index;
        StartCoroutine(IsPic());
    }

    private void Wing()
    {
        _body.IsKinematic = false;
        _body.Velocity = Vector2.Zero;
        _body.Velocity = new Vector2(0f, JumpForce);
        AudioUtility.Instance?.PlayClip(FlyClip, false);
    }

    private void Die()
    {
        GameController.Instance!.EndGame();
        _body.Velocity = Vector2.Zero;
        _body.GravityScale = DeadSpeed;
        HitmarkEffect(Transform.Position);
        Enabled = false;
        _animator?.SetTrigger(BirdAnimator.DeadTrigger);
        AudioUtility.Instance?.PlayClip(DieClip2, false);
        AudioUtility.Instance?.PlayClip(HitClip, false);
        if (KwixMasterRace.IsCopyright())
        {
            StartCoroutine(EndMusic());
        }
        else
        {
            AudioUtility.Instance?.PlayTune(DieClip, true);
        }
    }

    private void GetScore()
    {
        GameController.Scores += PowerUpKinds.Of(PowerUp.CurrentPowerup).Points();
        ScoresController.Instance!.SetScores(GameController.Scores);
        PlayScoreSound();
        ShowScoreLabel();
        Pictures();
    }

    private void PlayScoreSound()
    {
        if (_isPlayingAudio || !PowerUpKinds.Of(PowerUp.CurrentPowerup).ScoreSound || ScoresClips.Length == 0)
        {
            return;
        }
        _isPlayingAudio = true;
        AudioClip clip = RandomPick.OtherThan(ScoresClips, _lastPlayedClip);
        m_Audio.Clip = clip;
        _lastPlayedClip = clip;
        m_Audio.Play();
        StartCoroutine(StopAudio(clip.Length));
    }

    private void ShowScoreLabel()
    {
        if (PipeLabels.Length == 0 || !DrawLabel(KwixText.Instance!.PassPipe, out int index, out string text))
        {
            return;
        }
        PipeLabels[index].SetActive(true);
        _pipeIndex = index;
        SetLabel(PipeLabels[index], text);
        StartCoroutine(IsScore(PipeLabels[index]));
    }

    /// <summary>
    /// Draws a label's slot and text, then says whether it may flash: the draws come first, flash or not, so that the
    /// calm setting leaves a run's random draws, and with them its replay, as they are.
    /// </summary>
    private bool DrawLabel(List<string> texts, out int index, out string text)
    {
        index = KwixBird.Platform.Random.Range(0, PipeLabels.Length);
        text = KwixText.Instance!.GetRandomText(texts);
        return CalmMode.TryFlash(ref _lastLabelFlash);
    }

    private static void SetLabel(GameObject label, string text)
    {
        if (label.GetComponentInChildren<Text>(includeInactive: true) is { } t)
        {
            t.Value = text;
        }
    }

    private IEnumerator StopAudio(float time) => TimedStep.After(MathF.Min(time, SoundTime), static bird =>
    {
        bird.m_Audio.Stop();
        bird._isPlayingAudio = false;
    }, this);

    /// <summary>Hides the label this score showed (a later score's label keeps its own full time).</summary>
    private IEnumerator IsScore(GameObject label) => TimedStep.After(TextTime, static shown => shown.SetActive(false), label);

    private IEnumerator IsGameOver() =>
        TimedStep.After(TextTime, static bird => bird.PipeLabels[bird._gameOverIndex].SetActive(false), this);

    private IEnumerator IsPic()
    {
        _isPic = true;
        return TimedStep.After(PicsTime, static bird =>
        {
            bird.Pics[bird._picIndex].SetActive(false);
            bird._isPic = false;
        }, this);
    }

    private IEnumerator EndMusic()
    {
        AudioUtility.Instance?.PlayTune(DieClip, false);
        yield return new WaitForSeconds(DieClip.Length);
        AudioUtility.Instance?.PlayTune(Dandstorm, true);
    }

    private IEnumerator SniperShot()
    {
        Sniper.SetActive(true);
        Sniper.Transform.Position = Transform.Position;
        yield return new WaitForSeconds(0.75f);
        Sniper.SetActive(false);
    }
}

/*
 * Polls PowerUp.CurrentPowerup each frame and starts a soundtrack when a kind is in force and none
 * is running. _isPlaying then blocks further starts until StopAudio clears it after powerUpTime,
 * so a pickup taken meanwhile does not change the music, and a kind still in force afterwards
 * starts another clip.
 */
using System.Collections;
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>The power-up soundtrack: an announcement and a random music clip of the power-up, cut after a fixed time.</summary>
[RequireComponent(typeof(AudioSource))]
public sealed class PowerUpAudio : Component
{
    public AudioClip pwClip1 = null!;
    public AudioClip mtnClip1 = null!;
    public AudioClip sanicClip1 = null!;
    public List<AudioClip> weedClip2 = [];
    public List<AudioClip> mtnClip2 = [];
    public List<AudioClip> doritosClip2 = [];
    public List<AudioClip> sanicClip2 = [];
    public List<AudioClip> sanicClip2Android = [];
    public List<AudioClip> illuminatiClip2 = [];
    public List<AudioClip> illuminatiClip2Android = [];
    public float powerUpTime = 5f;

    private bool _isPlaying;
    private AudioSource m_Audio = null!;

    public List<AudioClip> GetSanic() => KwixMasterRace.IsCopyright() ? sanicClip2 : sanicClip2Android;

    public List<AudioClip> GetIlluminati() => KwixMasterRace.IsCopyright() ? illuminatiClip2 : illuminatiClip2Android;

    protected override void Awake() => m_Audio = GameObject.GetComponent<AudioSource>()!;

    protected override void Update()
    {
        CurrentPowerUp current = PowerUp.CurrentPowerup;
        // Doritos falls to the default arm and shares the Mtn announcement; Illuminati has none.
        if (!_isPlaying && current != CurrentPowerUp.None)
        {
            (AudioClip? announcement, List<AudioClip> music) = current switch
            {
                CurrentPowerUp.Zunk => (pwClip1, weedClip2),
                CurrentPowerUp.Mtn => (mtnClip1, mtnClip2),
                CurrentPowerUp.Sanic => (sanicClip1, GetSanic()),
                CurrentPowerUp.Illuminati => ((AudioClip?)null, GetIlluminati()),
                _ => (mtnClip1, doritosClip2),
            };
            _isPlaying = true;
            if (announcement is not null)
            {
                AudioUtility.Instance?.PlayClip(announcement, false);
            }
            // An empty list plays no music, yet _isPlaying stays set for the whole powerUpTime.
            if (music.Count > 0)
            {
                // The integer upper bound is exclusive: two clips give index 0 or 1.
                m_Audio.Clip = music[KwixBird.Platform.Random.Range(0, music.Count)];
                m_Audio.Play();
            }
            StartCoroutine(StopAudio());
        }
        if (GameController.GameOver)
        {
            // Silences the music only; _isPlaying is left for the pending StopAudio to clear.
            m_Audio.Stop();
        }
    }

    /// <summary>
    /// The component is passed in as an argument because the static lambda cannot capture it.
    /// </summary>
    private IEnumerator StopAudio() => TimedStep.After(powerUpTime, static soundtrack =>
    {
        soundtrack.m_Audio.Stop();
        soundtrack._isPlaying = false;
    }, this);
}

using System.Collections;
using System.Numerics;
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// The audio service: short sounds on one-shot players from the scene's pool, music on its own source with a
/// cross-fade. It creates itself on first use and lives for the whole process.
/// </summary>
[RequireComponent(typeof(AudioSource))]
public sealed class AudioUtility : AutoComponent<AudioUtility>
{

    public float musicVolume = 1f;

    private AudioSource _music = null!;
    private AudioClip? _lastPlayedClip;
    private AudioClip? _lastPlayedMusicClip;

    protected override void Awake()
    {
        _music = GameObject.GetComponent<AudioSource>()!;
        _music.Bus = AudioBus.Music;
    }

    /// <summary>Plays a clip once on a pooled player (or repeats it when <paramref name="loop"/> is set).</summary>
    public void PlayClip(AudioClip clip, bool loop) => Play(clip, loop, AudioBus.Effects, 1f);

    /// <summary>Plays a tune that takes the music's place for a while (the game-over tune): on the music's volume and at its loudness.</summary>
    public void PlayTune(AudioClip clip, bool loop) => Play(clip, loop, AudioBus.Music, Scenes.Tuning.MusicVolume);

    private void Play(AudioClip clip, bool loop, AudioBus bus, float volume)
    {
        if (TakePlayer() is { } player)
        {
            Play(player, clip, loop, bus, volume);
        }
    }

    /// <summary>Plays one clip of the array, never the clip it chose last time unless no other is there.</summary>
    public void PlayRandomClip(AudioClip[] clips)
    {
        if (clips.Length == 0 || TakePlayer() is not { } player)
        {
            return;
        }
        AudioClip clip = RandomPick.OtherThan(clips, _lastPlayedClip);
        _lastPlayedClip = clip;
        Play(player, clip, false, AudioBus.Effects, 1f);
    }

    private void Play(GameObject player, AudioClip clip, bool loop, AudioBus bus, float volume)
    {
        AudioSource source = player.GetComponent<AudioSource>()!;
        source.Bus = bus;
        source.Volume = volume;
        source.Clip = clip;
        source.Loop = loop;
        source.Play();
        if (!loop)
        {
            StartCoroutine(Deactivate(player, clip.Length));
        }
    }

    /// <summary>Cross-fades the music to <paramref name="to"/>; none fades it out and stops it.</summary>
    public void ChangeMusic(AudioClip? to) => StartCoroutine(CrossFade(to));

    public void ChangeMusicRandom(AudioClip[] clips)
    {
        if (clips.Length == 0)
        {
            return;
        }
        AudioClip clip = RandomPick.OtherThan(clips, _lastPlayedMusicClip);
        _lastPlayedMusicClip = clip;
        StartCoroutine(CrossFade(clip));
    }

    private GameObject? TakePlayer()
    {
        Vector3 at = Camera.Main?.Transform.Position ?? Vector3.Zero;
        GameObject? player = null;
        ObjectPooler.Instance?.InstantiatePooled(PoolNames.AudioPlayer, at, out player);
        return player;
    }

    /// <summary>Frees the player after <paramref name="time"/> seconds of game time, unless its scene took it away first.</summary>
    private static IEnumerator Deactivate(GameObject go, float time) => TimedStep.After(time, static player =>
    {
        if (GameObject.Exists(player))
        {
            player.SetActive(false);
        }
    }, go);

    private IEnumerator CrossFade(AudioClip? to)
    {
        float level = 1f;
        if (_music.Clip is not null)
        {
            while (level > 0f)
            {
                _music.Volume = level * musicVolume;
                level -= Time.unscaledDeltaTime;
                yield return null;
            }
        }
        _music.Clip = to;
        if (to is null)
        {
            _music.Stop();
            yield break;
        }
        level = 0f;
        if (!_music.IsPlaying)
        {
            _music.Play();
        }
        while (level < 1f)
        {
            _music.Volume = level * musicVolume;
            level += Time.unscaledDeltaTime;
            yield return null;
        }
        _music.Volume = musicVolume;
    }
}

namespace KwixBird.Platform;

/// <summary>
/// Mixes every playing source into stereo samples at the output rate. It advances by each frame's real
/// duration, so headless runs on a fixed step produce the same samples every time. The latest output waits
/// in a ring buffer for the sound device; a host without a device simply lets it be overwritten.
/// A host may mix from a thread of its own (<see cref="PacedByHost"/>): mixing, the list of sources and each
/// source's playing state change only under <see cref="SyncRoot"/>, held a chunk at a time, so the game's thread
/// never waits long for it and a long frame of the game never holds the sound up.
/// </summary>
public sealed class AudioMixer
{
    public const int DefaultSampleRate = 44100;
    /// <summary>A power of two, so the ring's index wraps with a mask.</summary>
    private const int RingFrames = 16384;
    private readonly List<AudioSource> _sources = [];
    private readonly float[] _ring = new float[RingFrames * 2];
    private float[] _mix = new float[2048 * 2];
    private double _frameDebt;
    private int _ringWrite;
    private int _ringCount;

    public AudioMixer(int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), "The output sample rate must be positive.");
        }
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>Held while mixing and while the sources or their playing state change.</summary>
    public Lock SyncRoot { get; } = new();

    /// <summary>Multiplies the whole output; 0 silences it (the sources still advance).</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Multiplies the sources of <see cref="AudioBus.Music"/>.</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>Multiplies the sources of <see cref="AudioBus.Effects"/>.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Frames mixed since the program started.</summary>
    public long FramesMixed { get; private set; }

    /// <summary>Frames waiting for the sound device.</summary>
    public int PendingFrames => _ringCount;

    internal void Add(AudioSource source)
    {
        lock (SyncRoot)
        {
            if (!_sources.Contains(source))
            {
                _sources.Add(source);
            }
        }
    }

    internal void Remove(AudioSource source)
    {
        lock (SyncRoot)
        {
            _sources.Remove(source);
        }
    }

    internal void Compact()
    {
        lock (SyncRoot)
        {
            _sources.RemoveAll(static s => s.IsDestroyed);
        }
    }

    /// <summary>
    /// Set by a host whose sound device asks for the output: frames then no longer mix by their duration, and the
    /// host calls <see cref="Mix"/> for what the device needs, so the sources move on at the device's pace.
    /// </summary>
    public bool PacedByHost { get; set; }

    internal void Advance(double realSeconds)
    {
        if (PacedByHost)
        {
            return;
        }
        _frameDebt += realSeconds * SampleRate;
        int frames = (int)_frameDebt;
        _frameDebt -= frames;
        Mix(frames);
    }

    /// <summary>Mixes the next <paramref name="frames"/> stereo frames of output.</summary>
    public void Mix(int frames)
    {
        while (frames > 0)
        {
            int chunk = Math.Min(frames, _mix.Length / 2);
            lock (SyncRoot)
            {
                MixChunk(chunk);
            }
            frames -= chunk;
        }
    }

    private void MixChunk(int frames)
    {
        Array.Clear(_mix, 0, frames * 2);
        for (int i = 0; i < _sources.Count; i++)
        {
            AudioSource source = _sources[i];
            source.MixInto(_mix, frames, SampleRate, source.Bus == AudioBus.Music ? MusicVolume : EffectsVolume);
        }
        float master = MasterVolume;
        int mask = _ring.Length - 1;
        for (int f = 0; f < frames * 2; f++)
        {
            _ring[_ringWrite] = Math.Clamp(_mix[f] * master, -1f, 1f);
            _ringWrite = (_ringWrite + 1) & mask;
        }
        _ringCount = Math.Min(RingFrames, _ringCount + frames);
        FramesMixed += frames;
    }

    /// <summary>Takes up to <paramref name="destination"/>.Length / 2 of the oldest waiting stereo frames; returns how many.</summary>
    public int ReadOutput(Span<float> destination)
    {
        lock (SyncRoot)
        {
            return ReadOutputLocked(destination);
        }
    }

    private int ReadOutputLocked(Span<float> destination)
    {
        int frames = Math.Min(_ringCount, destination.Length / 2);
        int start = (_ringWrite - _ringCount * 2 + _ring.Length * 2) % _ring.Length;
        for (int i = 0; i < frames * 2; i++)
        {
            destination[i] = _ring[(start + i) % _ring.Length];
        }
        _ringCount -= frames;
        return frames;
    }

    /// <summary>Drops waiting frames beyond <paramref name="keepFrames"/>, oldest first, to bound the device latency.</summary>
    public void TrimOutput(int keepFrames)
    {
        lock (SyncRoot)
        {
            if (_ringCount > keepFrames)
            {
                _ringCount = Math.Max(0, keepFrames);
            }
        }
    }
}

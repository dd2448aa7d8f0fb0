namespace KwixBird.Platform;

/// <summary>The groups of sources whose loudness the player sets apart.</summary>
public enum AudioBus
{
    Effects,
    Music,
}

/// <summary>
/// Plays a clip through the mixer. It keeps the latest samples it sent to the output, per channel, so the game
/// can measure what is heard. A source on an inactive object is silent; deactivating the object stops it.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>
    /// Samples kept per channel. A source keeps its output from the first time something asks for it, so sources
    /// nobody measures (one-shot players) cost no memory.
    /// </summary>
    internal const int HistoryLength = 1024; // a power of two: the ring index wraps with a mask
    private static readonly float[] s_unmeasured = new float[HistoryLength];
    private static readonly Lock s_detached = new();
    private float[][]? _history;
    private int _historyHead;
    private int _silentTail = HistoryLength;
    private double _position;
    [SerializeField] private AudioClip? _clip;

    /// <summary>The clip to play. Another clip starts from its beginning: a playing source plays it from there.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (value == _clip)
            {
                return;
            }
            lock (Mixing)
            {
                _clip = value;
                _position = 0;
                IsPlaying &= value is not null;
            }
        }
    }
    [field: SerializeField] public bool Loop { get; set; }
    [field: SerializeField] public float Volume { get; set; } = 1f;
    [field: SerializeField] public bool Mute { get; set; }
    [field: SerializeField] public bool PlayOnAwake { get; set; }

    /// <summary>Which of the mixer's volumes this source follows.</summary>
    [field: SerializeField] public AudioBus Bus { get; set; }

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Playback position in seconds.</summary>
    public float Time
    {
        get => Clip is null ? 0f : (float)(_position / Clip.Frequency);
        set
        {
            lock (Mixing)
            {
                _position = Clip is null ? 0 : Math.Clamp(value, 0f, Clip.Length) * Clip.Frequency;
            }
        }
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake && Clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnEnable() => Runtime.Current.Audio.Add(this);

    protected internal override void OnDisable()
    {
        Stop();
        Runtime.Current.Audio.Remove(this);
        _silentTail = HistoryLength;
    }

    /// <summary>Starts the clip from the beginning; a paused source resumes where it was paused.</summary>
    public void Play()
    {
        lock (Mixing)
        {
            if (IsPaused)
            {
                UnPause();
                return;
            }
            _position = 0;
            IsPlaying = Clip is not null;
        }
    }

    public void Pause()
    {
        lock (Mixing)
        {
            if (IsPlaying)
            {
                IsPlaying = false;
                IsPaused = true;
            }
        }
    }

    public void UnPause()
    {
        lock (Mixing)
        {
            if (IsPaused)
            {
                IsPaused = false;
                IsPlaying = Clip is not null;
            }
        }
    }

    public void Stop()
    {
        lock (Mixing)
        {
            IsPlaying = false;
            IsPaused = false;
            _position = 0;
        }
    }

    /// <summary>The lock of the running program's mixer, which may mix on another thread.</summary>
    private static Lock Mixing => Runtime.HasCurrent ? Runtime.Current.Audio.SyncRoot : s_detached;

    /// <summary>
    /// Copies the latest samples of a channel that this source played (oldest first) into <paramref name="samples"/>:
    /// the clip's signal before the source's volume and mute, which callers weigh themselves.
    /// </summary>
    public void GetOutputData(float[] samples, int channel)
    {
        lock (Mixing)
        {
            ReadOutputData(samples, channel);
        }
    }

    private void ReadOutputData(float[] samples, int channel)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length > HistoryLength)
        {
            throw new ArgumentException($"At most {HistoryLength} output samples are kept, not {samples.Length}.", nameof(samples));
        }
        if (channel is < 0 or > 1)
        {
            throw new ArgumentOutOfRangeException(nameof(channel), "The output has channels 0 and 1.");
        }
        int n = samples.Length;
        if (_history is null)
        {
            _history = [new float[HistoryLength], new float[HistoryLength]];
            _silentTail = HistoryLength;
        }
        float[] history = _history[channel];
        int live = Math.Max(0, n - _silentTail);
        Array.Clear(samples, live, n - live);
        int start = _historyHead - live;
        for (int i = 0; i < live; i++)
        {
            samples[i] = history[(start + i + 2 * HistoryLength) % HistoryLength];
        }
    }

    /// <summary>Adds this source's next <paramref name="frames"/> frames into the stereo mix at the output rate.</summary>
    internal void MixInto(float[] mix, int frames, int outputRate, float busVolume)
    {
        if (!IsPlaying || Clip is null || !GameObject.ActiveInHierarchy)
        {
            _silentTail = Math.Min(HistoryLength, _silentTail + frames);
            return;
        }
        AudioClip clip = Clip;
        float gain = Mute ? 0f : Volume * busVolume;
        float[] data = clip.Data;
        int channels = clip.Channels;
        int length = clip.Samples;
        double step = clip.Frequency / (double)outputRate;
        float[] left = _history?[0] ?? s_unmeasured;
        float[] right = _history?[1] ?? s_unmeasured;
        if (_history is not null)
        {
            FlushSilence(left, right);
        }
        int f = 0;
        while (f < frames && IsPlaying)
        {
            if ((int)_position >= length)
            {
                if (Loop && length > 0)
                {
                    _position -= length;
                    continue;
                }
                IsPlaying = false;
                _position = 0;
                break;
            }
            // Frames that can be read before the clip's end, so the inner loop needs no end test.
            int run = Math.Min(frames - f, (int)((length - 1 - _position) / step) + 1);
            if (channels == 1 && step == 1.0)
            {
                // The common case, a mono clip at the output rate: whole-sample steps.
                int start = (int)_position;
                for (int k = 0; k < run; k++, f++)
                {
                    float v = data[start + k];
                    float g = v * gain;
                    mix[2 * f] += g;
                    mix[2 * f + 1] += g;
                    left[_historyHead] = v;
                    right[_historyHead] = v;
                    _historyHead = (_historyHead + 1) & (HistoryLength - 1);
                }
                _position += run;
                continue;
            }
            for (int k = 0; k < run; k++, f++)
            {
                int at = (int)_position * channels;
                float l = data[at];
                float r = channels == 2 ? data[at + 1] : l;
                _position += step;
                mix[2 * f] += l * gain;
                mix[2 * f + 1] += r * gain;
                left[_historyHead] = l;
                right[_historyHead] = r;
                _historyHead = (_historyHead + 1) & (HistoryLength - 1);
            }
        }
        for (; f < frames; f++)
        {
            left[_historyHead] = 0f;
            right[_historyHead] = 0f;
            _historyHead = (_historyHead + 1) & (HistoryLength - 1);
        }
    }

    private void FlushSilence(float[] left, float[] right)
    {
        // Silence since the last mix is written lazily, so idle sources cost nothing per frame.
        int pending = _silentTail;
        _silentTail = 0;
        if (pending >= HistoryLength)
        {
            Array.Clear(left);
            Array.Clear(right);
            return;
        }
        for (int i = 0; i < pending; i++)
        {
            left[_historyHead] = 0f;
            right[_historyHead] = 0f;
            _historyHead = (_historyHead + 1) % HistoryLength;
        }
    }
}

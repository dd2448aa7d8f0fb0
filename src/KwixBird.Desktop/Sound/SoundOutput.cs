using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KwixBird.Platform;
using Raylib_cs;

namespace KwixBird.Desktop.Sound;

/// <summary>
/// Plays the mixer's output on the default sound device. The device's thread pulls frames from a short queue that
/// a feeder thread keeps topped up (<see cref="MixerFeeder"/>), so the game's frames, late or not, never leave the
/// device without sound; while the game is held the feeder mixes nothing and the sound resumes where it stopped.
/// </summary>
internal sealed unsafe class SoundOutput : IDisposable
{
    /// <summary>
    /// What is kept queued: enough for the feeder to be some 30 ms late (the device takes its period of about 10 ms
    /// at once), and short enough that a tap is heard within 50 ms: on average half a frame until the frame sees it,
    /// this queue, and the device's own buffer.
    /// </summary>
    public const double QueuedSeconds = 0.040;

    private const int QueueFrames = 4096;
    private static volatile SampleRing? s_queue;
    private static volatile MixerFeeder? s_feeder;

    private static long s_starvedCalls;
    private static volatile bool s_feeding;

    private readonly SampleRing _queue = new(QueueFrames);
    private readonly MixerFeeder _feeder;
    private readonly AudioStream _stream;

    private SoundOutput(AudioMixer mixer, bool threadedFeeder)
    {
        _feeder = new MixerFeeder(mixer, new MixerDrain((int)(QueuedSeconds * mixer.SampleRate)), _queue, threadedFeeder);
        mixer.PacedByHost = true;
        _stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 2);
        s_queue = _queue;
        s_feeder = threadedFeeder ? _feeder : null;
        Raylib.SetAudioStreamCallback(_stream, &FillDevice);
        Raylib.PlayAudioStream(_stream);
    }

    /// <summary>
    /// Opens the default device; null, with one warning in the log, when there is none. Ask for the sound server's
    /// latency first (<see cref="SoundServerLatency.Request"/>), before other threads start.
    /// </summary>
    /// <param name="threadedFeeder">False: the queue is topped up only by <see cref="FeedNow"/>, as before the feeder (to compare, in a benchmark).</param>
    public static SoundOutput? TryOpen(AudioMixer mixer, Log log, bool threadedFeeder = true)
    {
        AlsaQuiet.Run(Raylib.InitAudioDevice);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("No sound device could be opened; the game runs silent.");
            return null;
        }
        return new SoundOutput(mixer, threadedFeeder);
    }

    /// <summary>Whether the game runs (the feeder mixes on) or is held (the sound stops where it is).</summary>
    public bool Running
    {
        get => _feeder.Running;
        set
        {
            _feeder.Running = value;
            s_feeding = value;
        }
    }

    /// <summary>Tops the queue up now, on the calling thread.</summary>
    public void FeedNow() => _feeder.FeedOnce();

    /// <summary>Times the device asked for sound while the game ran and the queue could not give all it asked.</summary>
    public static long StarvedCalls => Interlocked.Read(ref s_starvedCalls);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FillDevice(void* buffer, uint frames)
    {
        var samples = new Span<float>(buffer, (int)frames * 2);
        SampleRing? queue = s_queue;
        int read = queue?.Read(samples) ?? 0;
        if (read < frames && queue is not null && s_feeder is { } feeder && feeder.TryFeedNow())
        {
            read += queue.Read(samples[(read * 2)..]);
        }
        if (read < frames && queue is not null && s_feeding)
        {
            Interlocked.Increment(ref s_starvedCalls);
        }
        samples[(read * 2)..].Clear();
    }

    public void Dispose()
    {
        s_feeder = null;
        _feeder.Dispose();
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        s_queue = null;
        Raylib.CloseAudioDevice();
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KwixBird.Platform;
using Raylib_cs;

namespace KwixBird.Desktop.Sound;

/// <summary>
/// Plays the mixer's output on the default sound device. The device's thread pulls frames from a short queue
/// that the game thread tops up once a frame; only a frame later than the queue is long leaves the device
/// without sound, and the sound then resumes where it stopped.
/// </summary>
internal sealed unsafe class SoundOutput : IDisposable
{
    /// <summary>
    /// What is queued after each frame: enough for the next frame to come up to one interval late at 60 frames
    /// a second (the device takes its period of about 10 ms at once), and short enough that a tap is heard
    /// within 50 ms: on average half a frame until the frame sees it, this queue less the frame played meanwhile,
    /// and the device's own buffer.
    /// </summary>
    public const double QueuedSeconds = 0.040;

    private const int QueueFrames = 4096;
    private static volatile SampleRing? s_queue;

    private readonly SampleRing _queue = new(QueueFrames);
    private readonly MixerDrain _drain;
    private readonly AudioStream _stream;

    private SoundOutput(AudioMixer mixer)
    {
        _drain = new MixerDrain((int)(QueuedSeconds * mixer.SampleRate));
        mixer.PacedByHost = true;
        _stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 2);
        s_queue = _queue;
        Raylib.SetAudioStreamCallback(_stream, &FillDevice);
        Raylib.PlayAudioStream(_stream);
    }

    /// <summary>
    /// Opens the default device; null, with one warning in the log, when there is none. Ask for the sound server's
    /// latency first (<see cref="SoundServerLatency.Request"/>), before other threads start.
    /// </summary>
    public static SoundOutput? TryOpen(AudioMixer mixer, Log log)
    {
        AlsaQuiet.Run(Raylib.InitAudioDevice);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("No sound device could be opened; the game runs silent.");
            return null;
        }
        return new SoundOutput(mixer);
    }

    public void Pump(AudioMixer mixer) => _drain.Drain(mixer, _queue);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FillDevice(void* buffer, uint frames)
    {
        var samples = new Span<float>(buffer, (int)frames * 2);
        int read = s_queue?.Read(samples) ?? 0;
        samples[(read * 2)..].Clear();
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        s_queue = null;
        Raylib.CloseAudioDevice();
    }
}

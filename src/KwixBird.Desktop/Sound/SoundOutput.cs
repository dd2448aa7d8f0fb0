using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KwixBird.Platform;
using Raylib_cs;

namespace KwixBird.Desktop.Sound;

/// <summary>
/// Plays the mixer's output on the default sound device. The device's thread pulls frames from a short queue
/// that the game thread fills once a frame; when the queue runs dry the device gets silence.
/// </summary>
internal sealed unsafe class SoundOutput : IDisposable
{
    private const int QueueFrames = 4096;
    private static volatile SampleRing? s_queue;

    private readonly SampleRing _queue = new(QueueFrames);
    private readonly MixerDrain _drain = new();
    private readonly AudioStream _stream;

    private SoundOutput(int sampleRate)
    {
        _stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
        s_queue = _queue;
        Raylib.SetAudioStreamCallback(_stream, &FillDevice);
        Raylib.PlayAudioStream(_stream);
    }

    /// <summary>Opens the default device; null, with one warning in the log, when there is none.</summary>
    public static SoundOutput? TryOpen(AudioMixer mixer, Log log)
    {
        AlsaQuiet.Run(Raylib.InitAudioDevice);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("No sound device could be opened; the game runs silent.");
            return null;
        }
        return new SoundOutput(mixer.SampleRate);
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

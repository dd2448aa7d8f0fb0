using KwixBird.Desktop.Hosting;

namespace KwixBird.Desktop.Sound;

/// <summary>
/// Asks the sound server (PulseAudio, or PipeWire in its place) for a short device period before the device is
/// opened: by default it takes output in pieces of about 19 ms, longer than a frame, which would need a longer
/// queue and so a later sound for every tap. A latency the player has set in the environment is left alone.
/// </summary>
internal static class SoundServerLatency
{
    public static void Request() => NativeEnvironment.SetDefault("PULSE_LATENCY_MSEC", "10");
}

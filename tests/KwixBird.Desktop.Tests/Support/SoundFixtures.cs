using KwixBird.Platform;

namespace KwixBird.Desktop.Tests.Support;

/// <summary>Looping sources to listen to in sound tests.</summary>
internal static class SoundFixtures
{
    public const int Rate = AudioMixer.DefaultSampleRate;

    public static AudioSource PlayConstant(float level) => Play(Enumerable.Repeat(level, Rate * 2).ToArray());

    /// <summary>A ramp rising by <paramref name="step"/> every sample, so any skipped or repeated sample shows.</summary>
    public static AudioSource PlayRamp(float step) => Play([.. Enumerable.Range(0, Rate * 10).Select(i => i * step)]);

    private static AudioSource Play(float[] samples)
    {
        var speaker = new GameObject("Speaker");
        AudioSource source = speaker.AddComponent<AudioSource>();
        source.Clip = new AudioClip("test tone", samples, channels: 1, frequency: Rate);
        source.Loop = true;
        source.Play();
        return source;
    }
}

using KwixBird.Platform;

namespace KwixBird.Desktop.Tests.ShellTest;

/// <summary>A short falling tone made in code: the shell test scene's way of showing that sound comes out.</summary>
internal static class Blip
{
    public static AudioClip Create(int sampleRate = AudioMixer.DefaultSampleRate)
    {
        const float seconds = 0.15f;
        int frames = (int)(sampleRate * seconds);
        float[] samples = new float[frames];
        double phase = 0;
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)frames;
            phase += 2 * Math.PI * (880.0 - 440.0 * t) / sampleRate;
            samples[i] = 0.3f * (1f - t) * (float)Math.Sin(phase);
        }
        return new AudioClip("blip", samples, channels: 1, frequency: sampleRate);
    }
}

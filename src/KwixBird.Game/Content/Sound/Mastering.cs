using System.Runtime.CompilerServices;

namespace KwixBird.Game.Content;

/// <summary>How loud a kind of sound plays, as gated RMS in dBFS.</summary>
internal enum Loudness
{
    Interface,
    Effect,
    Music,
    LoudMusic,
}

/// <summary>
/// Final levels: every sound of a kind is brought to the same loudness, then peaks are rounded off under the
/// ceiling (-1 dBFS). One-shots get short fades so they start and stop without a click; loops are left whole.
/// </summary>
internal static class Mastering
{
    private const float Ceiling = 0.885f;
    private const float Knee = 0.55f;
    private const int BlockSamples = Oscillator.SampleRate / 50;
    private const float GateBelowLoudest = 0.01f;

    private static float TargetRms(Loudness loudness) => loudness switch
    {
        Loudness.Interface => DecibelsToGain(-20f),
        Loudness.Effect => DecibelsToGain(-15f),
        Loudness.Music => DecibelsToGain(-17f),
        _ => DecibelsToGain(-13f),
    };

    private static float DecibelsToGain(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>Levels the samples, in place where it can.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Finish(float[] samples, Loudness loudness, bool loops)
    {
        float[] shaped = loops ? WithoutOffset(samples) : Faded(Trimmed(samples));
        float target = TargetRms(loudness);
        float gain = target / MathF.Max(GatedRms(shaped, 1f, limit: false), 1e-6f);
        for (int round = 0; round < 5; round++)
        {
            float level = GatedRms(shaped, gain, limit: true);
            if (MathF.Abs(level / target - 1f) < 0.05f) break;
            gain *= target / level;
        }
        for (int i = 0; i < shaped.Length; i++) shaped[i] = SoftLimit(shaped[i] * gain);
        return shaped;
    }

    /// <summary>
    /// RMS over 20 ms blocks of the samples at a gain (and limited, if asked), leaving out blocks far quieter
    /// than the loudest (pauses and tails).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float GatedRms(ReadOnlySpan<float> samples, float gain, bool limit)
    {
        int blocks = Math.Max(1, samples.Length / BlockSamples);
        Span<double> power = blocks <= 1024 ? stackalloc double[blocks] : new double[blocks];
        double loudest = 0;
        for (int b = 0; b < blocks; b++)
        {
            ReadOnlySpan<float> block = samples.Slice(b * BlockSamples, Math.Min(BlockSamples, samples.Length - b * BlockSamples));
            double sum = 0;
            foreach (float x in block)
            {
                float s = limit ? SoftLimit(x * gain) : x * gain;
                sum += s * s;
            }
            power[b] = sum / Math.Max(1, block.Length);
            loudest = Math.Max(loudest, power[b]);
        }
        double total = 0;
        int counted = 0;
        foreach (double p in power)
        {
            if (p < loudest * GateBelowLoudest) continue;
            total += p;
            counted++;
        }
        return (float)Math.Sqrt(total / Math.Max(1, counted));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float SoftLimit(float x)
    {
        float magnitude = MathF.Abs(x);
        if (magnitude <= Knee) return x;
        float room = Ceiling - Knee;
        return MathF.CopySign(Knee + room * MathF.Tanh((magnitude - Knee) / room), x);
    }

    private static float[] WithoutOffset(float[] samples)
    {
        double sum = 0;
        foreach (float s in samples) sum += s;
        float mean = (float)(sum / samples.Length);
        for (int i = 0; i < samples.Length; i++) samples[i] -= mean;
        return samples;
    }

    /// <summary>Drops the silent end of a one-shot's tail.</summary>
    private static float[] Trimmed(float[] samples)
    {
        float peak = 0f;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        int end = samples.Length;
        while (end > 1 && MathF.Abs(samples[end - 1]) < peak * 1e-4f) end--;
        return end == samples.Length ? samples : samples[..end];
    }

    private static float[] Faded(float[] samples)
    {
        int fadeIn = Math.Min(samples.Length / 4, Oscillator.SampleRate / 500);
        int fadeOut = Math.Min(samples.Length / 4, Oscillator.SampleRate / 60);
        for (int i = 0; i < fadeIn; i++) samples[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut; i++) samples[^(i + 1)] *= i / (float)fadeOut;
        return samples;
    }
}

using System.Buffers;
using System.Runtime.CompilerServices;

namespace KwixBird.Game.Content;

/// <summary>
/// Processing of rendered stems, in place (each effect returns the array it was given). On a looping stem
/// (circular) an effect first runs over the end of the loop, so its state at the loop point carries on seamlessly.
/// </summary>
internal static class Effects
{
    private const int ReverbPrimeSamples = Oscillator.SampleRate * 3 / 2;
    private const int FilterPrimeSamples = Oscillator.SampleRate / 5;

    /// <summary>Sums stems, each at its gain, into the longest of them (the others are left as they were).</summary>
    public static float[] Mix(params (float[] Stem, float Gain)[] stems)
    {
        int longest = 0;
        for (int s = 1; s < stems.Length; s++)
        {
            if (stems[s].Stem.Length > stems[longest].Stem.Length) longest = s;
        }
        float[] result = stems[longest].Stem;
        Scale(result, stems[longest].Gain);
        for (int s = 0; s < stems.Length; s++)
        {
            if (s != longest) Simd.AddScaled(result, stems[s].Stem, stems[s].Gain);
        }
        return result;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Scale(float[] samples, float gain)
    {
        if (gain == 1f) return;
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    /// <summary>Adds repeats every <paramref name="delaySeconds"/>, each <paramref name="feedback"/> times the last.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Echo(float[] samples, float delaySeconds, float feedback, float mix, bool circular)
    {
        int n = samples.Length, delay = Math.Max(1, (int)(delaySeconds * Oscillator.SampleRate));
        float[] wet = ArrayPool<float>.Shared.Rent(n);
        Array.Clear(wet, 0, n);
        for (int pass = 0; pass < (circular ? 2 : 1); pass++)
        {
            for (int i = 0; i < n; i++)
            {
                int j = i - delay;
                if (j < 0)
                {
                    if (!circular) continue;
                    j = ((j % n) + n) % n;
                }
                wet[i] = samples[j] + feedback * wet[j];
            }
        }
        Simd.AddScaled(samples, wet.AsSpan(0, n), mix);
        ArrayPool<float>.Shared.Return(wet);
        return samples;
    }

    /// <summary>A small room: parallel damped combs into all-passes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Reverb(float[] samples, float size, float mix, bool circular)
    {
        int[] combDelays = [1116, 1188, 1277, 1356];
        int[] allpassDelays = [556, 441];
        float[][] combs = [.. combDelays.Select(d => new float[(int)(d * size)])];
        float[][] allpasses = [.. allpassDelays.Select(d => new float[d])];
        var combIndex = new int[combs.Length];
        var allpassIndex = new int[allpasses.Length];
        var damp = new float[combs.Length];
        int n = samples.Length;
        int start = circular ? Math.Max(0, n - ReverbPrimeSamples) : n;
        for (int k = start; k < n * 2; k++)
        {
            int i = k % n;
            float dry = samples[i], sum = 0f;
            for (int c = 0; c < combs.Length; c++)
            {
                float[] line = combs[c];
                float output = line[combIndex[c]];
                damp[c] += 0.45f * (output - damp[c]);
                line[combIndex[c]] = dry * 0.25f + damp[c] * 0.8f;
                if (++combIndex[c] == line.Length) combIndex[c] = 0;
                sum += output;
            }
            for (int a = 0; a < allpasses.Length; a++)
            {
                float[] line = allpasses[a];
                float buffered = line[allpassIndex[a]];
                line[allpassIndex[a]] = sum + buffered * 0.5f;
                if (++allpassIndex[a] == line.Length) allpassIndex[a] = 0;
                sum = buffered - sum;
            }
            if (k >= n) samples[i] = dry + mix * sum;
        }
        return samples;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] LowPass(float[] samples, float cutoff, float resonance, bool circular)
    {
        var filter = new StateVariableFilter(cutoff, resonance);
        for (int i = circular ? Math.Max(0, samples.Length - FilterPrimeSamples) : samples.Length; i < samples.Length; i++)
        {
            filter.Low(samples[i]);
        }
        for (int i = 0; i < samples.Length; i++) samples[i] = filter.Low(samples[i]);
        return samples;
    }

    /// <summary>Soft clipping that keeps quiet parts as they are and rounds off the loud ones.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Drive(float[] samples, float drive)
    {
        float norm = 1f / Oscillator.SoftClip(drive);
        for (int i = 0; i < samples.Length; i++) samples[i] = Oscillator.SoftClip(samples[i] * drive) * norm;
        return samples;
    }

    /// <summary>Fewer bits and a lower sample rate, for a crunchy, lo-fi sound.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Crush(float[] samples, int bits, int hold)
    {
        float levels = (1 << (bits - 1)) - 0.5f;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Round(samples[i - i % hold] * levels) / levels;
        }
        return samples;
    }

    /// <summary>Pumps the stem down at every hit (side-chain ducking), recovering over <paramref name="recoverSeconds"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Duck(float[] samples, IReadOnlyList<int> hits, float depth, float recoverSeconds, bool circular)
    {
        float recover = recoverSeconds * Oscillator.SampleRate;
        int next = 0;
        int last = circular && hits.Count > 0 ? hits[^1] - samples.Length : int.MinValue / 2;
        for (int i = 0; i < samples.Length; i++)
        {
            while (next < hits.Count && hits[next] <= i) last = hits[next++];
            samples[i] *= 1f - depth * MathF.Max(0f, 1f - (i - last) / recover);
        }
        return samples;
    }
}

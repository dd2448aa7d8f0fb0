using System.Runtime.CompilerServices;

namespace KwixBird.Game.Content;

/// <summary>Band-limited waveforms of a phase in [0, 1), with <c>dt</c> the phase step per sample.</summary>
internal static class Oscillator
{
    public const int SampleRate = 44100;
    private static readonly Wavetable s_sine = Wavetable.Harmonics([1f]);

    /// <summary>Sine of a phase in cycles (any value; only its fraction counts).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(float phase) => s_sine.Sample(phase);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Saw(float phase, float dt) => 2f * phase - 1f - Blep(phase, dt);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Pulse(float phase, float dt, float duty)
    {
        float other = phase - duty;
        if (other < 0f) other += 1f;
        return (phase < duty ? 1f : -1f) + Blep(phase, dt) - Blep(other, dt);
    }

    /// <summary>A cheap tanh-like saturation: linear near 0, smoothly flattening to ±1 at ±3.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SoftClip(float x)
    {
        if (x >= 3f) return 1f;
        if (x <= -3f) return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Triangle(float phase) => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase;

    /// <summary>Advances a phase by <paramref name="dt"/>, wrapping into [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Step(float phase, float dt)
    {
        phase += dt;
        return phase >= 1f ? phase - MathF.Floor(phase) : phase;
    }

    // Polynomial correction that removes the aliasing of a hard edge at phase 0.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}

/// <summary>One cycle of a waveform in a table, read with linear interpolation.</summary>
internal sealed class Wavetable
{
    private const int Size = 4096;
    private readonly float[] _table;

    private Wavetable(float[] table) => _table = table;

    /// <summary>A sum of sine harmonics: entry h is the level of harmonic h + 1, normalised to a peak of 1.</summary>
    public static Wavetable Harmonics(ReadOnlySpan<float> levels)
    {
        var sine = new float[Size];
        for (int i = 0; i < Size; i++) sine[i] = MathF.Sin(i * MathF.Tau / Size);
        var table = new float[Size + 1];
        for (int h = 0; h < levels.Length; h++)
        {
            if (levels[h] == 0f) continue;
            for (int i = 0; i < Size; i++) table[i] += levels[h] * sine[(h + 1) * i % Size];
        }
        table[Size] = table[0];
        float peak = table.Max(MathF.Abs);
        for (int i = 0; i <= Size; i++) table[i] /= peak;
        return new Wavetable(table);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Sample(float phase)
    {
        float position = (phase - MathF.Floor(phase)) * Size;
        int index = (int)position;
        return _table[index] + (_table[index + 1] - _table[index]) * (position - index);
    }
}

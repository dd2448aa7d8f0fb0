/*
 * Shapes sound one sample at a time with small mutable structs that the instruments and effects
 * keep as locals. Each call advances the running state, so samples must be fed in order, and a
 * copied struct goes on separately from the one it was copied from.
 */
using System.Runtime.CompilerServices;

namespace KwixBird.Game.Content;

/// <summary>
/// A state-variable filter (the trapezoidal form, stable while its cutoff moves) giving low, band and high pass
/// outputs of the same input.
/// </summary>
internal struct StateVariableFilter
{
    private float _ic1, _ic2, _a1, _a2, _a3, _k;

    public StateVariableFilter(float cutoff, float resonance) => Tune(cutoff, resonance);

    /// <summary>
    /// Changes only the coefficients and leaves the two integrators alone, so a cutoff can be swept
    /// mid-note without resetting the sound.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Tune(float cutoff, float resonance)
    {
        // The upper clamp keeps the tangent's argument below a quarter turn, where it would blow
        // up: at 0.45 of the sample rate g is about 6.3.
        float g = MathF.Tan(MathF.PI * Math.Clamp(cutoff, 10f, Oscillator.SampleRate * 0.45f) / Oscillator.SampleRate);
        _k = 1f / MathF.Max(resonance, 0.3f);
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x)
    {
        Process(x, out _, out float low);
        return low;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Band(float x)
    {
        Process(x, out float band, out _);
        return band;
    }

    /// <summary>
    /// Low, Band and High each run the filter a step, so call just one of them per input sample.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float High(float x)
    {
        Process(x, out float band, out float low);
        return x - _k * band - low;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Process(float x, out float band, out float low)
    {
        float v3 = x - _ic2;
        band = _a1 * _ic1 + _a2 * v3;
        low = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * band - _ic1;
        _ic2 = 2f * low - _ic2;
    }
}

/// <summary>A one-pole low-pass smoother.</summary>
internal struct OnePole(float cutoff)
{
    private readonly float _a = 1f - MathF.Exp(-MathF.Tau * cutoff / Oscillator.SampleRate);
    private float _y;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x) => _y += _a * (x - _y);
}

/// <summary>White noise from a fixed seed.</summary>
internal struct Noise(uint seed)
{
    /// <summary>
    /// A zero state would stay zero through the shifts and give silence.
    /// </summary>
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (int)_state / 2147483648f;
    }
}

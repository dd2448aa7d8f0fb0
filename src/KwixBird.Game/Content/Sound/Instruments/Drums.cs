/*
 * Renders percussion whose level follows time from the start of the hit, not the gate. Pitch is
 * ignored too, yet both still key the base class's store, so playing a drum at varying pitches or
 * lengths renders it again.
 */
using System.Runtime.CompilerServices;

namespace KwixBird.Game.Content;

/// <summary>A kick (drums ring for their own length whatever the note's): a sine falling from <paramref name="startHz"/> to <paramref name="endHz"/> with a click on top.</summary>
internal sealed class Kick(float startHz, float endHz, float decay, float click = 0.3f, float drive = 1.5f) : Instrument
{
    /// <summary>
    /// Four decay times bring the exponential down to about 2%; the linear fade in Render takes out
    /// the rest.
    /// </summary>
    protected override int ReleaseSamples => (int)(decay * 4f * Oscillator.SampleRate);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Render(Span<float> output, float frequency, int gate)
    {
        float phase = 0f, norm = Oscillator.SoftClip(drive);
        var noise = new Noise(17);
        var tone = new OnePole(3000f);
        int length = output.Length;
        for (int i = 0; i < length; i++)
        {
            float t = Seconds(i);
            // From 150 to 48 Hz, the pitch has dropped to about 86 Hz after 33 ms.
            float f = endHz + (startHz - endHz) * MathF.Exp(-t * 30f);
            // Decay, a 0.5 ms ramp against a click at the start, and a fade across the whole
            // buffer so that it ends near zero.
            float amp = MathF.Exp(-t / decay) * MathF.Min(1f, t * 2000f) * (1f - i / (float)length);
            float body = Oscillator.SoftClip(Oscillator.Sine(phase) * drive) / norm;
            output[i] = (body + click * tone.Low(noise.Next()) * MathF.Exp(-t * 300f)) * amp;
            phase = Oscillator.Step(phase, f / Oscillator.SampleRate);
        }
    }
}

/// <summary>Filtered noise with an exponential decay: hats, shakers, snares, claps and crashes.</summary>
internal readonly record struct NoiseHitTone(float Decay, float Cutoff, bool HighPass, float ToneHz = 0f, float ToneLevel = 0f, int Bursts = 1, float Resonance = 0.7f);

/// <summary>
/// Shapes seeded noise with one filter and, when its level is above zero, adds a fading sine for
/// the body of a snare.
/// </summary>
internal sealed class NoiseHit(NoiseHitTone tone, uint seed = 1) : Instrument
{
    private const float BurstGap = 0.011f;

    protected override int ReleaseSamples => (int)((tone.Decay * 5f + (tone.Bursts - 1) * BurstGap) * Oscillator.SampleRate);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Render(Span<float> output, float frequency, int gate)
    {
        var noise = new Noise(seed);
        var filter = new StateVariableFilter(tone.Cutoff, tone.Resonance);
        float phase = 0f;
        float bursts = (tone.Bursts - 1) * BurstGap;
        int length = output.Length;
        for (int i = 0; i < length; i++)
        {
            float t = Seconds(i);
            // Restarts the decay at each burst: with three bursts the last begins at 22 ms, so 15
            // ms is 4 ms into the second and 30 ms is 8 ms into the last. A single burst just uses
            // t.
            float since = t < bursts ? t % BurstGap : t - bursts;
            float amp = MathF.Exp(-since / tone.Decay) * MathF.Min(1f, t * 4000f) * (1f - i / (float)length);
            float n = noise.Next();
            float s = tone.HighPass ? filter.High(n) : filter.Band(n) * 2f;
            if (tone.ToneLevel > 0f)
            {
                s += tone.ToneLevel * Oscillator.Sine(phase) * MathF.Exp(-t * 25f);
                phase = Oscillator.Step(phase, tone.ToneHz / Oscillator.SampleRate);
            }
            output[i] = s * amp;
        }
    }
}

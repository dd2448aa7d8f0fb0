/*
 * Renders two bass voices, one from sines and one from a filtered saw and square. Both carry
 * phases in cycles from sample to sample, saturate the signal and only then apply the envelope, so
 * the release fades evenly instead of being flattened by the clipping.
 */
using System.Runtime.CompilerServices;

namespace KwixBird.Game.Content;

/// <summary>A sub bass with an optional pitch drop at the start and saturation: deep dub bass, trap 808s.</summary>
internal sealed class SubBass(Envelope envelope, float drive = 1f, float punch = 0f) : Instrument
{
    protected override int ReleaseSamples => envelope.ReleaseSamples;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Render(Span<float> output, float frequency, int gate)
    {
        float phase = 0f, norm = Oscillator.SoftClip(drive), kick = 1f, settle = MathF.Exp(-40f / Oscillator.SampleRate);
        EnvelopeCursor amp = envelope.Start(gate);
        for (int i = 0; i < output.Length; i++)
        {
            // A punch of 1 starts the note an octave up; the extra pitch falls to about a third
            // after 25 ms.
            float f = frequency * (1f + punch * kick);
            kick *= settle;
            float s = Oscillator.Sine(phase) + 0.15f * Oscillator.Sine(phase * 2f);
            output[i] = Oscillator.SoftClip(s * drive) / norm * amp.Next();
            phase = Oscillator.Step(phase, f / Oscillator.SampleRate);
        }
    }
}

/// <summary>A growling saw-and-square bass whose low-pass opens and shuts at <paramref name="wobbleHz"/>.</summary>
internal sealed class WobbleBass(float wobbleHz, float lowCutoff, float highCutoff, Envelope envelope) : Instrument
{
    protected override int ReleaseSamples => envelope.ReleaseSamples;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Render(Span<float> output, float frequency, int gate)
    {
        var filter = new StateVariableFilter(lowCutoff, 4f);
        float saw = 0f, square = 0.25f, dt = frequency / Oscillator.SampleRate;
        EnvelopeCursor amp = envelope.Start(gate);
        for (int i = 0; i < output.Length; i++)
        {
            // Retuning costs a tangent, a power and a cosine, so it is done once in 16 samples,
            // starting with the first.
            if (i % 16 == 0)
            {
                float lfo = 0.5f - 0.5f * MathF.Cos(MathF.Tau * wobbleHz * Seconds(i));
                // Moves by ratio, so the sweep sounds even: from 100 to 1600 Hz the halfway point
                // is 400 Hz. Both cutoffs must be above zero.
                filter.Tune(lowCutoff * MathF.Pow(highCutoff / lowCutoff, lfo), 4f);
            }
            // The square runs at half the step, an octave below the saw.
            float raw = Oscillator.Saw(saw, dt) + 0.6f * Oscillator.Pulse(square, dt * 0.5f, 0.5f);
            output[i] = Oscillator.SoftClip(filter.Low(raw) * 1.8f) * amp.Next();
            saw = Oscillator.Step(saw, dt);
            square = Oscillator.Step(square, dt * 0.5f);
        }
    }
}

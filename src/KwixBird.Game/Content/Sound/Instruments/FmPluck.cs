using System.Runtime.CompilerServices;

namespace KwixBird.Game.Content;

/// <summary>
/// Two-operator FM: a sine modulated by another at <paramref name="ratio"/> times its pitch, the modulation fading
/// over <paramref name="brightness"/> seconds. Low ratios give electric pianos, high ratios bells and marimbas.
/// </summary>
internal sealed class FmPluck(float ratio, float index, float brightness, Envelope envelope) : Instrument
{
    protected override int ReleaseSamples => envelope.ReleaseSamples;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Render(Span<float> output, float frequency, int gate)
    {
        float carrier = 0f, modulator = 0f;
        float dc = frequency / Oscillator.SampleRate, dm = frequency * ratio / Oscillator.SampleRate;
        float depth = index / MathF.Tau, fade = MathF.Exp(-1f / (brightness * Oscillator.SampleRate));
        EnvelopeCursor amp = envelope.Start(gate);
        for (int i = 0; i < output.Length; i++)
        {
            output[i] = Oscillator.Sine(carrier + depth * Oscillator.Sine(modulator)) * amp.Next();
            depth *= fade;
            carrier = Oscillator.Step(carrier, dc);
            modulator = Oscillator.Step(modulator, dm);
        }
    }
}

/*
 * Renders the two chip voices, a pulse and a triangle, by stepping a phase and applying the
 * envelope to the wave. The phase carries on when the pitch changes, so arpeggio steps and vibrato
 * bend the wave without restarting it.
 */
using System.Runtime.CompilerServices;

namespace KwixBird.Game.Content;

/// <summary>A chip-style pulse wave with an optional delayed vibrato and an arpeggio over chord steps.</summary>
internal sealed class PulseLead(float duty, Envelope envelope, float vibrato = 0f, int[]? arpeggio = null, float arpeggioRate = 50f) : Instrument
{
    protected override int ReleaseSamples => envelope.ReleaseSamples;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Render(Span<float> output, float frequency, int gate)
    {
        float phase = 0f;
        // Turns semitones into frequency ratios; a null or empty arpeggio becomes a single ratio
        // of 1, which also keeps the remainder below from dividing by zero.
        float[] ratios = [.. (arpeggio is { Length: > 0 } ? arpeggio : [0]).Select(n => MathF.Pow(2f, n / 12f))];
        EnvelopeCursor amp = envelope.Start(gate);
        for (int i = 0; i < output.Length; i++)
        {
            float t = Seconds(i);
            // At the default rate a step lasts 20 ms: with steps 0, 4 and 7, a time of 0.05 s
            // picks index 2, about 1.5 times the pitch.
            float f = frequency * ratios[(int)(t * arpeggioRate) % ratios.Length];
            if (vibrato > 0f && t > 0.12f) f *= 1f + vibrato * Oscillator.Sine(6f * t);
            float dt = f / Oscillator.SampleRate;
            output[i] = Oscillator.Pulse(phase, dt, duty) * amp.Next();
            phase = Oscillator.Step(phase, dt);
        }
    }
}

/// <summary>The soft triangle bass of chip music.</summary>
internal sealed class TriangleBass(Envelope envelope) : Instrument
{
    protected override int ReleaseSamples => envelope.ReleaseSamples;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Render(Span<float> output, float frequency, int gate)
    {
        float phase = 0f, dt = frequency / Oscillator.SampleRate;
        EnvelopeCursor amp = envelope.Start(gate);
        for (int i = 0; i < output.Length; i++)
        {
            output[i] = Oscillator.Triangle(phase) * amp.Next();
            phase = Oscillator.Step(phase, dt);
        }
    }
}

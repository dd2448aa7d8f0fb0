/*
 * Renders a chord-thick tone by summing detuned saws, scaling the sum, and passing it through one
 * swept low-pass and the amplitude envelope. The tone record supplies the settings, and its voice
 * count must be at least one.
 */
using System.Runtime.CompilerServices;

namespace KwixBird.Game.Content;

/// <summary>What a <see cref="SawStack"/> sounds like: voices, spread, filter and envelopes.</summary>
internal readonly record struct SawStackTone(int Voices, float DetuneCents, float Cutoff, float FilterSweep, float Resonance, Envelope Amp, float SweepDecay = 0.25f, float PitchDrop = 0f);

/// <summary>
/// Detuned saws through a resonant low-pass whose cutoff opens at the start of each note: trance pads and
/// plucks, brass stabs, buzzy leads.
/// </summary>
internal sealed class SawStack(SawStackTone tone) : Instrument
{
    private const int RetuneEvery = 16;

    protected override int ReleaseSamples => tone.Amp.ReleaseSamples;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Render(Span<float> output, float frequency, int gate)
    {
        Span<float> phases = stackalloc float[tone.Voices];
        Span<float> steps = stackalloc float[tone.Voices];
        for (int v = 0; v < tone.Voices; v++)
        {
            // Runs evenly from -1 to 1, so the outer voices are off by the full detune; a lone
            // voice is handled apart because it would divide zero by zero.
            float spread = tone.Voices == 1 ? 0f : v / (tone.Voices - 1f) * 2f - 1f;
            steps[v] = frequency * MathF.Pow(2f, spread * tone.DetuneCents / 1200f) / Oscillator.SampleRate;
            phases[v] = v * 0.377f % 1f;
        }
        var filter = new StateVariableFilter(tone.Cutoff, tone.Resonance);
        // Detuned saws drift out of step and add up by power rather than by peak, so four voices
        // are scaled by 0.5, not 0.25.
        float norm = 1f / MathF.Sqrt(tone.Voices);
        EnvelopeCursor amp = tone.Amp.Start(gate);
        // The drop is in semitones per second: 12 halves the pitch after one second.
        float bend = 1f, bendStep = MathF.Pow(2f, -tone.PitchDrop / 12f / Oscillator.SampleRate);
        for (int i = 0; i < output.Length; i++)
        {
            float t = Seconds(i);
            if (i % RetuneEvery == 0)
            {
                // A cutoff of 1000 with a sweep of 3 starts at 4000 Hz and is near 2100 after one
                // sweep decay.
                filter.Tune(tone.Cutoff * (1f + tone.FilterSweep * MathF.Exp(-t / tone.SweepDecay)), tone.Resonance);
            }
            float sum = 0f;
            for (int v = 0; v < phases.Length; v++)
            {
                float dt = steps[v] * bend;
                sum += Oscillator.Saw(phases[v], dt);
                phases[v] = Oscillator.Step(phases[v], dt);
            }
            output[i] = filter.Low(sum * norm) * amp.Next();
            bend *= bendStep;
        }
    }
}

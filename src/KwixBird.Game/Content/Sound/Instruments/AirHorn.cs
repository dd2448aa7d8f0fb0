/*
 * Renders a horn blast by summing three saws near the pitch and a half-level square about a fifth
 * above, then filtering, clipping and shaping the sum. The base class calls Render once for a
 * given pitch and length and keeps the result.
 */
using System.Runtime.CompilerServices;

namespace KwixBird.Game.Content;

/// <summary>
/// A blaring horn: a cluster of slightly detuned saws and a square, scooping up into pitch, through a bright
/// resonant filter and hard drive.
/// </summary>
internal sealed class AirHorn(float scoop = 0.06f, float drive = 3f, float cutoff = 2600f) : Instrument
{
    private static readonly float[] s_detune = [1f, 1.006f, 0.994f, 1.503f];

    /// <summary>
    /// Matches the 0.04 s release of the envelope built in Render; change both together, or the
    /// tail is cut short or padded with silence.
    /// </summary>
    protected override int ReleaseSamples => Oscillator.SampleRate / 25;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Render(Span<float> output, float frequency, int gate)
    {
        Span<float> phases = stackalloc float[s_detune.Length];
        var body = new StateVariableFilter(cutoff, 1.8f);
        var bite = new StateVariableFilter(cutoff * 0.45f, 3f);
        float norm = 1f / Oscillator.SoftClip(drive);
        EnvelopeCursor amp = new Envelope(0.012f, 0.3f, 0.85f, 0.04f).Start(gate);
        float scooped = scoop, settle = MathF.Exp(-28f / Oscillator.SampleRate);
        for (int i = 0; i < output.Length; i++)
        {
            // With a scoop of 0.06 the note starts at 0.94 of its pitch and is within 0.4% after
            // 0.1 s.
            float bend = 1f - scooped;
            scooped *= settle;
            float sum = 0f;
            for (int v = 0; v < s_detune.Length; v++)
            {
                float dt = frequency * s_detune[v] * bend / Oscillator.SampleRate;
                sum += v == 3 ? 0.5f * Oscillator.Pulse(phases[v], dt, 0.5f) : Oscillator.Saw(phases[v], dt);
                phases[v] = Oscillator.Step(phases[v], dt);
            }
            float tone = body.Low(sum * 0.4f) + 0.6f * bite.Band(sum * 0.4f);
            output[i] = Oscillator.SoftClip(tone * drive) * norm * amp.Next();
        }
    }
}

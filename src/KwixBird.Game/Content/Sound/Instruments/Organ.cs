using System.Runtime.CompilerServices;

namespace KwixBird.Game.Content;

/// <summary>
/// A drawbar organ with a slow rotary wobble. The drawbars set the levels of the sub-octave, fundamental, fifth,
/// octave, twelfth, fifteenth, nineteenth and twenty-second.
/// </summary>
internal sealed class Organ(float[] drawbars, Envelope envelope, float wobble = 0.003f) : Instrument
{
    // Pipe footages as multiples of the sub-octave: the table holds one cycle of the sub-octave.
    private static readonly int[] s_multiples = [1, 2, 3, 4, 6, 8, 12, 16];
    private readonly Wavetable _wave = Wavetable.Harmonics(Levels(drawbars));

    protected override int ReleaseSamples => envelope.ReleaseSamples;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Render(Span<float> output, float frequency, int gate)
    {
        EnvelopeCursor amp = envelope.Start(gate);
        float phase = 0f, dt = frequency * 0.5f / Oscillator.SampleRate;
        for (int i = 0; i < output.Length; i++)
        {
            float rotary = 1f + wobble * Oscillator.Sine(5.5f * Seconds(i));
            output[i] = _wave.Sample(phase) * amp.Next();
            phase = Oscillator.Step(phase, dt * rotary);
        }
    }

    private static float[] Levels(float[] drawbars)
    {
        var levels = new float[s_multiples[^1]];
        for (int d = 0; d < Math.Min(drawbars.Length, s_multiples.Length); d++)
        {
            levels[s_multiples[d] - 1] = drawbars[d];
        }
        return levels;
    }
}

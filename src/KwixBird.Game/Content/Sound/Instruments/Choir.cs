/*
 * Renders a sung vowel by averaging slightly detuned saws and passing that one signal through
 * three parallel band-passes, whose weighted sum is shaped by the envelope. The voice count must
 * be at least one, as the sum is divided by it.
 */
using System.Runtime.CompilerServices;

namespace KwixBird.Game.Content;

/// <summary>The resonances of a sung vowel: three formant frequencies and their levels.</summary>
internal readonly record struct Vowel(float F1, float F2, float F3, float Level2 = 0.5f, float Level3 = 0.2f)
{
    public static Vowel Ah => new(800f, 1150f, 2900f);
    public static Vowel Oh => new(450f, 800f, 2830f, 0.4f, 0.12f);
    public static Vowel Oo => new(325f, 700f, 2530f, 0.25f, 0.08f);
}

/// <summary>Voices singing a vowel: detuned buzzes with vibrato through formant band-passes.</summary>
internal sealed class Choir(Vowel vowel, Envelope envelope, int voices = 3, float slide = 0f) : Instrument
{
    protected override int ReleaseSamples => envelope.ReleaseSamples;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Render(Span<float> output, float frequency, int gate)
    {
        // A band output peaks at about its resonance, so with the default levels the formants
        // weigh roughly 6, 4 and 2; changing a resonance also changes the balance.
        var f1 = new StateVariableFilter(vowel.F1, 6f);
        var f2 = new StateVariableFilter(vowel.F2, 8f);
        var f3 = new StateVariableFilter(vowel.F3, 10f);
        Span<float> phases = stackalloc float[voices];
        Span<float> steps = stackalloc float[voices];
        for (int v = 0; v < voices; v++)
        {
            phases[v] = v * 0.31f % 1f;
            // Spreads the voices 0.12 semitones apart around the note: three voices sit at -12, 0
            // and +12 cents.
            steps[v] = frequency * MathF.Pow(2f, (v - (voices - 1) / 2f) * 0.12f / 12f) / Oscillator.SampleRate;
        }
        EnvelopeCursor amp = envelope.Start(gate);
        // The slide is in semitones per second: 12 doubles the pitch after one second, and it goes
        // on through the release.
        float glide = 1f, glideStep = MathF.Pow(2f, slide / 12f / Oscillator.SampleRate);
        for (int i = 0; i < output.Length; i++)
        {
            float t = Seconds(i);
            float sum = 0f;
            for (int v = 0; v < voices; v++)
            {
                float vibrato = 1f + 0.006f * Oscillator.Sine((5f + v * 0.7f) * t + v * 0.16f);
                float dt = steps[v] * glide * vibrato;
                sum += Oscillator.Saw(phases[v], dt);
                phases[v] = Oscillator.Step(phases[v], dt);
            }
            glide *= glideStep;
            sum /= voices;
            float sung = f1.Band(sum) + vowel.Level2 * f2.Band(sum) + vowel.Level3 * f3.Band(sum);
            output[i] = sung * 1.6f * amp.Next();
        }
    }
}
